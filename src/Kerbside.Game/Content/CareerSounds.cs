/*
 * Builds the four clips together on the first request for a runtime and keeps them there as a
 * service, which later requests reuse.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Content;

/// <summary>The clips of the career levels, synthesised once per game and shared by every scene.</summary>
public sealed class CareerSounds
{
    private CareerSounds()
    {
        Impact = AudioSynth.Impact();
        Alarm = AudioSynth.Alarm();
        PickUp = AudioSynth.PickUp();
        Music = AudioSynth.Music();
    }

    public AudioClip Impact { get; }

    public AudioClip Alarm { get; }

    public AudioClip PickUp { get; }

    public AudioClip Music { get; }

    public static CareerSounds Of(Runtime runtime)
    {
        var sounds = runtime.GetService<CareerSounds>();
        if (sounds == null)
        {
            sounds = new CareerSounds();
            // Without this the next call would find no service and synthesise all the clips again.
            runtime.SetService(sounds);
        }

        return sounds;
    }
}
