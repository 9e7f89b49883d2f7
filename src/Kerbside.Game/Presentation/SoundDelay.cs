using System.Collections;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;

namespace Kerbside.Game.Presentation;

/// <summary>A sound that plays, rests 3 s of game time after it ends, and plays again for as long as its object lives.</summary>
public sealed class SoundDelay : Behaviour
{
    public const float PauseSeconds = 3f;

    public AudioSource? audioSource;

    protected override void OnStarted()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource != null)
        {
            StartSequence(Loop());
        }
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            audioSource!.Play();
            yield return Wait.Seconds((audioSource.Clip?.Length ?? 0f) + PauseSeconds);
        }
    }
}
