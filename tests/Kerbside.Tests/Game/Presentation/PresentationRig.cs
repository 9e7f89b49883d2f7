using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;

namespace Kerbside.Tests.Game.Presentation;

/// <summary>A fresh headless game stepped 1/60 s a frame, with a canvas for the hold buttons.</summary>
internal sealed class PresentationRig : IDisposable
{
    public const float Frame = HeadlessHost.FrameTime;

    public PresentationRig()
    {
        Rt = new Runtime(new RuntimeOptions { RethrowExceptions = true });
        Rt.MakeCurrent();
    }

    public Runtime Rt { get; }

    public UiSystem Ui => UiSystem.Install(Rt);

    public SceneObject Object(string name, bool active = true, SceneObject? parent = null)
    {
        var o = Rt.CreateObject(name, parent);
        o.SetActive(active);
        return o;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Rt.Step(Frame);
        }
    }

    /// <summary>Steps whole frames covering <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds) => HeadlessHost.Advance(Rt, seconds);

    public void Dispose() => Rt.Dispose();
}
