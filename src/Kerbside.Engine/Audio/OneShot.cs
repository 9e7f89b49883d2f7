namespace Kerbside.Engine.Audio;

/// <summary>A fire-and-forget sound started by <see cref="AudioSource.PlayOneShot"/>.</summary>
/// <param name="Serial">Increases with each one-shot of a source, so a host can tell new ones from old.</param>
public readonly record struct OneShot(AudioClip Clip, float VolumeScale, double EndsAt, long Serial);
