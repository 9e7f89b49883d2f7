using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Presentation;

/// <summary>Silences every vehicle of the scene once, at start: each sound source in each car is stopped and muted.</summary>
public sealed class VehicleSoundManager : Behaviour
{
    public const string StoppedMessage = "All vehicle sounds stopped.";

    public List<VehicleController> allVehicles = new();

    protected override void OnStarted()
    {
        foreach (var car in Runtime.FindObjectsOfType<VehicleController>())
        {
            foreach (var source in car.Object.GetComponentsInChildren<AudioSource>(includeInactive: true))
            {
                if (source.IsPlaying)
                {
                    source.Stop();
                }

                source.Mute = true;
            }
        }

        Log.Message(StoppedMessage);
    }
}
