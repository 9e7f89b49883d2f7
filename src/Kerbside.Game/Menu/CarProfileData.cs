using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Menu;

/// <summary>The profile card: re-reads the stored profile every time it is shown.</summary>
public sealed class CarProfileData : Behaviour
{
    /// <summary>The age the card shows for a stored "0".</summary>
    public const int DefaultAge = 15;

    public List<SceneObject> males = new();
    public List<SceneObject> femals = new();
    public List<SceneObject> contry = new();
    public SceneObject? msi;
    public SceneObject? fsi;
    public UiText? nam;
    public UiText? age;
    public UiSlider? Age;
    public SceneObject? dumplayerimage;

    protected override void OnEnabled() => Show();

    public void Show()
    {
        var prefs = Runtime.Prefs;
        var name = prefs.GetString(PrefKeys.Name);
        var storedAge = prefs.GetString(PrefKeys.Age);
        var gender = prefs.GetString(PrefKeys.Gender);
        var male = prefs.GetInt(PrefKeys.Male);
        var fem = prefs.GetInt(PrefKeys.Female);
        var country = prefs.GetInt(PrefKeys.Contry);

        if (nam != null)
        {
            nam.Text = PlayerNameText.OrFallback(name);
        }

        if (age != null)
        {
            // Before any profile is made there is no age: a dash reads better than a gap.
            age.Text = storedAge.Length == 0 ? "–" : PlayerNameText.ForLabel(storedAge, 3);
        }

        if (gender == "males")
        {
            msi.SetActiveIfSet(true);
            fsi.SetActiveIfSet(false);
        }
        else if (gender == "female")
        {
            msi.SetActiveIfSet(false);
            fsi.SetActiveIfSet(true);
        }

        // One avatar, from the list of the stored gender: showing the male pick and then hiding
        // every male one for the female pick would never leave a male avatar on the card.
        var isMale = prefs.GetInt(PrefKeys.Gen) == 0;
        ShowOnly(males, isMale ? male : -1);
        ShowOnly(femals, isMale ? -1 : fem);
        ShowOnly(contry, country);

        if (storedAge == "0")
        {
            if (age != null)
            {
                age.Text = "15";
            }

            if (Age != null)
            {
                Age.Value = DefaultAge;
            }
        }
    }

    private static void ShowOnly(List<SceneObject> list, int index)
    {
        for (var i = 0; i < list.Count; i++)
        {
            list[i].SetActiveIfSet(i == index);
        }
    }
}
