using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;

namespace Kerbside.Platform.Vehicles;

/// <summary>The cars' engine and horn clips, made once per game and shared by every car of it.</summary>
public sealed class VehicleSoundBank
{
    private VehicleSoundBank()
    {
        Engine = AudioSynth.Engine();
        Horn = AudioSynth.Horn();
    }

    public AudioClip Engine { get; }

    public AudioClip Horn { get; }

    public static VehicleSoundBank Of(Runtime runtime)
    {
        var bank = runtime.GetService<VehicleSoundBank>();
        if (bank == null)
        {
            bank = new VehicleSoundBank();
            runtime.SetService(bank);
        }

        return bank;
    }
}
