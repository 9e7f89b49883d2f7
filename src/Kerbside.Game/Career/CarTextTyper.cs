using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Career;

/// <summary>
/// Types its label out letter by letter: when created it takes the label's text as
/// <see cref="story"/>, clears the label and adds one character every
/// <see cref="LetterSeconds"/> of game time, the first at once. A 40-letter text takes 2 s; in
/// a paused level (time scale 0.01) it all but stops.
/// </summary>
public sealed class CarTextTyper : Behaviour
{
    public const float LetterSeconds = 0.05f;

    /// <summary>The label typed into; the label on this object when unset.</summary>
    public UiText? txt;

    /// <summary>The full text.</summary>
    public string story = "";

    /// <summary>
    /// Each story's typed prefixes, made once per game: a level's intro is typed again on every
    /// attempt. Stories are the levels' own texts; the bound keeps odd callers from growing it.
    /// </summary>
    private static readonly GameCache<string, string[]> Prefixes = new(256);

    /// <summary>True while letters are still to come.</summary>
    public bool Typing { get; private set; }

    protected override void OnCreated()
    {
        txt ??= GetComponent<UiText>();
        if (txt == null)
        {
            Log.Warning($"{Name}: the typewriter has no label to type into.");
            return;
        }

        story = txt.Text;
        txt.Text = "";
        StartSequence(PlayText(txt));
    }

    private IEnumerator PlayText(UiText label)
    {
        Typing = true;
        var prefixes = PrefixesOf(story);
        for (var i = 1; i <= story.Length; i++)
        {
            label.Text = prefixes[i - 1];
            yield return Wait.Seconds(LetterSeconds);
        }

        Typing = false;
    }

    private static string[] PrefixesOf(string text) => Prefixes.Get(text, static t =>
    {
        var prefixes = new string[t.Length];
        for (var i = 1; i <= t.Length; i++)
        {
            prefixes[i - 1] = t[..i];
        }

        return prefixes;
    });
}
