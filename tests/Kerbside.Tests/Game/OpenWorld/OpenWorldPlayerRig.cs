using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Game.OpenWorld;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Game.OpenWorld;

/// <summary>
/// Scene 6 as a small yard: flat ground, a parked car named "2nd" (roster index 0 here) beside the
/// character's path at (2, 0, 4) facing +Z, and the on-foot player at the origin facing +Z.
/// <see cref="Extra"/> adds more to each build.
/// </summary>
internal sealed class OpenWorldPlayerRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public OpenWorldPlayerRig()
    {
        Rt = new Runtime(new RuntimeOptions { RethrowExceptions = true });
        Rt.MakeCurrent();
        UiSystem.Install(Rt);
        Rt.Scenes.Registry.Register(new SceneDefinition(SceneIndex.OpenWorld, SceneIndex.Names[SceneIndex.OpenWorld], Build));
    }

    public Runtime Rt { get; }

    public Action<Runtime>? Extra { get; set; }

    public VehicleController Car { get; private set; } = null!;

    public OpenWorldPlayerParts Player { get; private set; } = null!;

    public Vector3 Position => Player.Character.Transform.Position;

    /// <summary>Loads scene 6: steps the frame at whose end it comes and its objects start.</summary>
    public void Load()
    {
        Rt.Scenes.Load(SceneIndex.OpenWorld);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Rt.Step(Frame);
        }

        Rt.MakeCurrent();
    }

    public void Hold(Key key, float seconds)
    {
        Rt.Input.SetKey(key, true);
        Step((int)MathF.Round(seconds / Frame));
        Rt.Input.SetKey(key, false);
        Step();
    }

    public void Tap(Key key)
    {
        Rt.Input.SetKey(key, true);
        Step();
        Rt.Input.SetKey(key, false);
        Step();
    }

    public BoxCollider Box(string name, Vector3 center, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = Rt.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = center;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    private void Build(Runtime rt)
    {
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        Car = VehicleController.Spawn(rt, VehicleCatalog.Templates[0], new Vector3(2f, 0f, 4f), Quaternion.Identity, false, true, false);
        Car.Object.Name = "2nd";
        Car.Enabled = false;
        Car.GetComponent<RigidBody>()!.IsKinematic = true;
        var canvas = UiKit.Canvas(rt, "Canvas");
        Player = OpenWorldPlayer.Build(rt, canvas, Vector3.Zero, 0f, [Car]);
        Extra?.Invoke(rt);
    }

    public void Dispose() => Rt.Dispose();
}

/// <summary>Records the manager calls that getting in and out makes.</summary>
internal sealed class FakeControls(OpenWorldPlayerParts parts) : IOpenWorldControls
{
    public List<string> Calls { get; } = new();

    public SceneObject? PlayerCharacter => parts.Character;

    public SceneObject? CarEnterButton => parts.EnterButton.Object;

    public SceneObject? CarExitButton => parts.ExitButton.Object;

    // Like the manager, entering hides the character and leaving shows it again.
    public void EnableCarControls()
    {
        Calls.Add(nameof(EnableCarControls));
        parts.Character.SetActive(false);
    }

    public void EnableAdIconCarControls() => Calls.Add(nameof(EnableAdIconCarControls));

    public void DeActivateCarControls() => Calls.Add(nameof(DeActivateCarControls));

    public void ActivatePlayerControls()
    {
        Calls.Add(nameof(ActivatePlayerControls));
        parts.Character.SetActive(true);
    }
}
