using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Time;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Presentation;

/// <summary>
/// The seat-belt reminder: chimes at once and every 10 s of game time after each enable, flashing
/// its button red, until the player acknowledges it. Schedules are never cancelled: enabling it
/// again adds a second one, as a reminder that keeps nagging should.
/// </summary>
public sealed class SoundOFF : Behaviour
{
    public const float RepeatSeconds = 10f;
    public const float FlashHalfSeconds = 0.5f;
    public static readonly Color FlashColor = new(1f, 0f, 0f, 1f);

    public SceneObject? soundSeatBelt;
    public UiImage? reminderButton;
    public bool spuondStop;

    // A seconds wait holds no state of its own, so one serves every repeat.
    private static readonly YieldInstruction RepeatWait = Wait.Seconds(RepeatSeconds);

    private Sequence? _flash;

    protected override void OnEnabled()
    {
        Remind();
        StartSequence(Repeat());
    }

    protected override void OnDisabled()
    {
        StopSequence(_flash);
        _flash = null;
    }

    /// <summary>Acknowledges the reminder; bound to its button.</summary>
    public void PlaySoundStop() => spuondStop = true;

    private IEnumerator Repeat()
    {
        while (true)
        {
            yield return RepeatWait;
            Remind();
        }
    }

    private void Remind()
    {
        if (spuondStop)
        {
            return;
        }

        if (soundSeatBelt != null && !soundSeatBelt.IsDestroyed)
        {
            // Off and on again restarts the chime that plays when it wakes.
            soundSeatBelt.SetActive(false);
            soundSeatBelt.SetActive(true);
        }

        if (reminderButton.Exists() && IsActiveAndEnabled)
        {
            StopSequence(_flash);
            _flash = StartSequence(Flash(reminderButton!));
        }
    }

    private IEnumerator Flash(UiImage button)
    {
        var from = button.Color;
        for (var leg = 0; leg < 2; leg++)
        {
            var t = 0f;
            while (t < FlashHalfSeconds)
            {
                if (!button.Exists() || !button.Object.ActiveInHierarchy)
                {
                    yield break;
                }

                t += Clock.FrameDeltaTime;
                var k = Math.Clamp(t / FlashHalfSeconds, 0f, 1f);
                button.Color = leg == 0 ? Color.Lerp(from, FlashColor, k) : Color.Lerp(FlashColor, from, k);
                yield return null;
            }
        }
    }
}
