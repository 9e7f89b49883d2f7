using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Presentation;

/// <summary>Keeps exactly one audio listener in the scene: adds one to the main camera if there is none, removes extras if there are several.</summary>
public sealed class AudioListenerManager : Behaviour
{
    public const string NoneWarning = "No AudioListener found! Adding one...";
    public const string NoCameraError = "No Main Camera found! Unable to add AudioListener.";
    public const string ManyWarning = "Multiple AudioListeners found! Removing extras...";

    protected override void OnCreated()
    {
        var listeners = Runtime.FindObjectsOfType<AudioListener>(includeInactive: true);
        if (listeners.Count == 1)
        {
            return;
        }

        if (listeners.Count == 0)
        {
            Log.Warning(NoneWarning);
            var cam = Runtime.MainCamera();
            if (cam.Exists())
            {
                cam!.Object.AddComponent<AudioListener>();
            }
            else
            {
                Log.Error(NoCameraError);
            }

            return;
        }

        Log.Warning(ManyWarning);
        for (var i = 1; i < listeners.Count; i++)
        {
            Runtime.Destroy(listeners[i]);
        }
    }
}
