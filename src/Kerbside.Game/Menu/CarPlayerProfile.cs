using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Menu;

/// <summary>The profile-creation panel: name, age with plus and minus, gender, and the confirm step.</summary>
public sealed class CarPlayerProfile : Behaviour
{
    private static readonly GameStaticValue<bool> Check = new(false);

    /// <summary>Set once a gender picture is chosen; nothing reads it yet.</summary>
    public static bool check
    {
        get => Check.Value;
        set => Check.Value = value;
    }

    public UiInputField? nam;
    public UiInputField? inputFieldAge;
    public UiText? a;
    public int ageValue = 18;
    public int minAge = 1;
    public int maxAge = 99;
    public bool gender;
    public SceneObject? mal;
    public SceneObject? female;
    public SceneObject? create;
    public SceneObject? mnu;
    public SceneObject? Profil;
    public SceneObject? Create;

    protected override void OnStarted()
    {
        if (nam != null)
        {
            nam.ContentType = UiContentType.Name;
            if (nam.CharacterLimit == 0)
            {
                nam.CharacterLimit = PlayerNameText.MaxLength;
            }
        }

        if (inputFieldAge != null)
        {
            inputFieldAge.ContentType = UiContentType.IntegerNumber;
            inputFieldAge.CharacterLimit = 2;
            inputFieldAge.OnEndEdit.AddListener(TypedAge);
        }

        RefreshAge();
    }

    public void AddAge()
    {
        if (ageValue < maxAge)
        {
            ageValue++;
            RefreshAge();
        }
    }

    public void SubtractAge()
    {
        if (ageValue > minAge)
        {
            ageValue--;
            RefreshAge();
        }
    }

    /// <summary>A typed age is held to the bounds; anything that is not a number keeps the last age.</summary>
    private void TypedAge(string text)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var typed))
        {
            ageValue = Math.Clamp(typed, minAge, maxAge);
        }

        RefreshAge();
    }

    private void RefreshAge()
    {
        var text = ageValue.ToString(CultureInfo.InvariantCulture);
        if (a != null)
        {
            a.Text = text;
        }

        inputFieldAge?.SetTextWithoutNotify(text);
    }

    public void gen(int value) => Runtime.Prefs.SetInt(PrefKeys.Gen, value);

    public void Gender(string value) => Runtime.Prefs.SetString(PrefKeys.Gender, value);

    public void selectgendermethod(SceneObject tick)
    {
        tick.SetActiveIfSet(true);
        gender = true;
        check = true;
    }

    public void CreateProfilMethod()
    {
        var prefs = Runtime.Prefs;
        // A space typed last (a letter may be followed by one) is not part of the name.
        prefs.SetString(PrefKeys.Name, (nam?.Text ?? "").Trim());
        prefs.SetString(PrefKeys.Age, inputFieldAge?.Text ?? ageValue.ToString(CultureInfo.InvariantCulture));
        var male = prefs.GetInt(PrefKeys.Gen) == 0;
        mal.SetActiveIfSet(male);
        female.SetActiveIfSet(!male);
    }

    public void panel()
    {
        create.SetActiveIfSet(false);
        mnu.SetActiveIfSet(true);
        Profil.SetActiveIfSet(false);
    }
}
