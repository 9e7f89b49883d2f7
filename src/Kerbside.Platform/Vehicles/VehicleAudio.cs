using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// Engine note pitched by the revs and loudened by the throttle while the engine runs, and the
/// horn while it is held. A source that something else has disabled or muted is left as it is.
/// </summary>
public sealed class VehicleAudio : Behaviour
{
    private VehicleController? _car;

    public AudioSource? engineSource;

    public AudioSource? hornSource;

    public float idlePitch = 0.7f;

    public float maxPitch = 2.1f;

    protected override void OnStarted() => _car = GetComponent<VehicleController>();

    protected override void OnFrame()
    {
        var car = _car;
        if (!car.Exists())
        {
            return;
        }

        var engine = engineSource;
        if (engine.Exists() && engine!.IsActiveAndEnabled)
        {
            if (car!.engineRunning)
            {
                if (!engine.IsPlaying)
                {
                    engine.Play();
                }

                engine.Pitch = idlePitch + ((maxPitch - idlePitch) * car.RpmShare);
                engine.Volume = 0.35f + (0.45f * car.fuelInput);
            }
            else if (engine.IsPlaying)
            {
                engine.Stop();
            }
        }

        var horn = hornSource;
        if (horn.Exists() && horn!.IsActiveAndEnabled)
        {
            if (car!.hornInput && !horn.IsPlaying)
            {
                horn.Play();
            }
            else if (!car.hornInput && horn.IsPlaying)
            {
                horn.Stop();
            }
        }
    }
}
