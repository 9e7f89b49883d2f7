/*
 * Fills in the profile panel of the real menu and checks what reaches the prefs, the header and
 * the profile card. Most tests open the menu through MenuRig, optionally with seeded prefs, click
 * or type by canvas path, and read labels, sprites and stored values back. Names are covered on
 * two routes: typed into the field, and already stored before the menu starts. The last test plays
 * a whole input script from the splash scene and reads the saved prefs file once the runtime is
 * gone.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Prefs;
using Kerbside.Engine.UI;
using Kerbside.Game;
using Kerbside.Game.Flow;
using Kerbside.Game.Menu;

namespace Kerbside.Tests.Game.Menu;

/// <summary>The profile panel and card of the real menu, as a player fills them in.</summary>
public sealed class PlayerProfileTests
{
    private const string Panel = "Canvas/Profile/Panel/";

    [Fact]
    public void Switching_gender_keeps_an_avatar_of_that_gender_in_the_header()
    {
        using var rig = new MenuRig();
        rig.OpenProfile();
        // SelectImage is one index over both avatar sets: males take 0 to 2 and females 3 to 5.
        // The first female portrait is therefore 3, and FemaleAvatars/Avatar2 is 3 + 2 = 5. This
        // local reads that pref, unlike rig.Shown, which tests visibility.
        int Shown() => rig.Rt.Prefs.GetInt(PrefKeys.SelectImage);
        string Header() => rig.Get<UiImage>("Canvas/Header/Avatar").Sprite!;

        // Fresh: the header's portrait, the first male one, is the one marked.
        Assert.True(rig.Shown(Panel + "MaleAvatars/Avatar0/Outline"));
        Assert.False(rig.Shown(Panel + "MaleAvatars/Avatar1/Outline"));

        // Female without touching an avatar: the first female portrait, marked, in the header.
        rig.Click(Panel + "Female");
        Assert.True(rig.Shown(Panel + "FemaleAvatars/Avatar0/Outline"));
        Assert.Equal(3, Shown());
        Assert.Equal(rig.Get<UiImage>(Panel + "FemaleAvatars/Avatar0").Sprite, Header());

        // Each gender remembers its own pick: going to Male gives the untouched first portrait, 0,
        // and coming back to Female restores 5 instead of starting again at 3.
        rig.Click(Panel + "FemaleAvatars/Avatar2", Panel + "Male");
        Assert.Equal(0, Shown());
        rig.Click(Panel + "Female");
        Assert.Equal(5, Shown());

        // Staying in the same gender keeps the pick.
        rig.Click(Panel + "Female");
        Assert.Equal(5, Shown());
    }

    [Fact]
    public void The_typed_profile_is_stored_and_shown_on_the_card_and_in_the_header()
    {
        using var rig = new MenuRig();
        rig.OpenProfile();
        Assert.True(rig.Ui.TypeIntoPath(Panel + "Name", "alex"));
        // Order matters: the female avatars are hidden until Female is pressed, and Create comes
        // last to finish the profile. The age starts at 18, so two presses of plus give 20.
        rig.Click(Panel + "AgePlus", Panel + "AgePlus", Panel + "Female", Panel + "FemaleAvatars/Avatar2", Panel + "Countries/Country3", Panel + "Create");

        var prefs = rig.Rt.Prefs;
        Assert.Equal("Alex", prefs.GetString(PrefKeys.Name));
        Assert.Equal("20", prefs.GetString(PrefKeys.Age));
        Assert.Equal(1, prefs.GetInt(PrefKeys.Gen));
        Assert.Equal("female", prefs.GetString(PrefKeys.Gender));
        // The avatar's index within its own set, while SelectImage below holds the index over both
        // sets.
        Assert.Equal(2, prefs.GetInt(PrefKeys.Female));
        Assert.Equal(1, prefs.GetInt(PrefKeys.Character));
        Assert.Equal(3, prefs.GetInt(PrefKeys.Contry));
        Assert.Equal(5, prefs.GetInt(PrefKeys.SelectImage)); // three male portraits come first
        Assert.Equal(3, prefs.GetInt(PrefKeys.CountrySelectImage));
        Assert.Equal(1, prefs.GetInt(PrefKeys.Profil));
        Assert.True(rig.Shown("Canvas/Modes"));
        Assert.Equal("Alex", rig.Get<UiText>("Canvas/Header/PlayerName").Text);
        Assert.NotEqual(rig.Get<UiImage>("Canvas/Header/Avatar").Sprite, rig.Get<UiImage>(Panel + "MaleAvatars/Avatar0").Sprite);

        rig.Click("Canvas/Modes/Back", "Canvas/Main/Profile");
        rig.Advance(0.05f);
        var card = "Canvas/ProfileCard/Panel/";
        Assert.Equal("Alex", rig.Get<UiText>(card + "Name").Text);
        Assert.Equal("20", rig.Get<UiText>(card + "Age").Text);
        Assert.True(rig.Shown(card + "FemaleIcon"));
        Assert.False(rig.Shown(card + "MaleIcon"));
        // The whole list is compared, so exactly one portrait may be active; a second one left on
        // would fail as surely as a wrong one.
        Assert.Equal(new[] { "Female2" }, AllShown(rig, card + "Portrait"));
        Assert.Equal(new[] { "Flag3" }, AllShown(rig, card + "Country"));
        Assert.Equal("Player Profile", rig.Get<UiText>(card + "Title").Text);
    }

    [Fact]
    public void A_male_profile_keeps_its_male_avatar_on_the_card()
    {
        // Both avatar keys are filled on purpose: with Gen at 0 the card must take Male = 1 and
        // ignore Female = 2.
        using var rig = new MenuRig(r =>
        {
            r.Prefs.SetInt(PrefKeys.Gen, 0);
            // The stored word is the plural "males", although the other value is "female". The
            // gender buttons write the same spelling, so changing one side alone would break the
            // match.
            r.Prefs.SetString(PrefKeys.Gender, "males");
            r.Prefs.SetInt(PrefKeys.Male, 1);
            r.Prefs.SetInt(PrefKeys.Female, 2);
        });
        rig.Click("Canvas/Privacy/Panel/Accept", "Canvas/Main/Profile");
        Assert.Equal(new[] { "Male1" }, AllShown(rig, "Canvas/ProfileCard/Panel/Portrait"));
        Assert.True(rig.Shown("Canvas/ProfileCard/Panel/MaleIcon"));
    }

    [Theory]
    [InlineData("18", "", "Player", "18")] // no name typed: the card says "Player"
    [InlineData("0", "", "Player", "15")] // a stored age of "0" reads 15
    [InlineData("", "", "Player", "–")] // no profile made yet: a dash, not a blank beside "Age"
    public void The_card_fills_gaps_in_the_stored_profile(string storedAge, string storedName, string shownName, string shownAge)
    {
        using var rig = new MenuRig(r =>
        {
            r.Prefs.SetString(PrefKeys.Age, storedAge);
            r.Prefs.SetString(PrefKeys.Name, storedName);
        });
        rig.Click("Canvas/Privacy/Panel/Accept", "Canvas/Main/Profile");
        Assert.Equal(shownName, rig.Get<UiText>("Canvas/ProfileCard/Panel/Name").Text);
        Assert.Equal(shownAge, rig.Get<UiText>("Canvas/ProfileCard/Panel/Age").Text);
    }

    /// <summary>What a person may type or paste into the name field, and what is kept.</summary>
    public static TheoryData<string, string, string> Typed => new()
    {
        { "plain", "sam", "Sam" },
        { "control characters", "a\u0000b\tc\r\n\u001b\u007fd", "Abcd" },
        { "emoji", "zoë 🚗👍🏽 x", "Zoë X" },
        { "right to left", "שלום עולם", "שלום עולם" },
        { "arabic with digits", "سارة 123", "سارة" },
        { "leading symbols", "--'' ana", "Ana" },
        { "10 kB paste", new string('w', 10 * 1024), "W" + new string('w', PlayerNameText.MaxLength - 1) },
        { "mixed paste", string.Concat(Enumerable.Repeat("Ab 🚗 ", 2000)), "Ab Ab Ab Ab Ab A" },
    };

    /// <summary>
    /// Typed text is filtered, then capitalised word by word: "zoë 🚗👍🏽 x" loses its emoji, the
    /// leftover spaces close up to one, and "Zoë X" remains. Control characters vanish without
    /// leaving a space, so the second row gives "Abcd". The mixed paste is cut at 16 characters:
    /// five times "Ab " and a final "A".
    /// </summary>
    [Theory]
    [MemberData(nameof(Typed))]
    public void Whatever_is_typed_the_name_stays_within_the_field_and_the_labels(string what, string typed, string stored)
    {
        using var rig = new MenuRig();
        rig.OpenProfile();
        rig.Ui.TypeIntoPath(Panel + "Name", typed);
        rig.Click(Panel + "Create");
        rig.Advance(0.1f);

        var name = rig.Rt.Prefs.GetString(PrefKeys.Name);
        // Assert.True is used for its message, which names the failing row; the raw input may be
        // 10 kB long or hold unprintable characters.
        Assert.True(stored == name, $"{what}: stored '{name}'");
        Assert.InRange(name.Length, 0, PlayerNameText.MaxLength);
        Assert.DoesNotContain(name, char.IsControl);
        // An emoji takes two UTF-16 units, so a cut by length can fall between them; a high
        // surrogate at the end would be the first half of such a pair.
        Assert.False(name.Length > 0 && char.IsHighSurrogate(name[^1]), $"{what}: a split character");

        rig.Click("Canvas/Modes/Back", "Canvas/Main/Profile");
        var header = rig.Get<UiText>("Canvas/Header/PlayerName");
        var card = rig.Get<UiText>("Canvas/ProfileCard/Panel/Name");
        Assert.Equal(name, header.Text);
        Assert.Equal(name, card.Text);
        // Without wrapping the name stays on one line, which is why its length has to be bounded.
        Assert.False(header.Wrap);
        Assert.False(card.Wrap);
    }

    /// <summary>
    /// Names already in the prefs did not pass the input field, so the label does its own cleaning,
    /// with another rule: a control character inside the name becomes a space, "Sa m", and the one
    /// at the end disappears. Long names keep 15 visible characters plus an ellipsis. An emoji with
    /// its skin tone counts as one, though it is four UTF-16 units.
    /// </summary>
    [Theory]
    [InlineData("plain", "Sam", "Sam")]
    [InlineData("control characters", "Sa\u0000m\n", "Sa m")]
    [InlineData("10 kB", "x", "xxxxxxxxxxxxxxx…")]
    [InlineData("emoji cut whole", "👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽", "👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽…")]
    public void A_stored_name_from_elsewhere_is_cleaned_and_cut_for_the_labels(string what, string stored, string shown)
    {
        // Attribute arguments must be compile-time constants, so the 10,240-character name is
        // built here and picked by the row's label. Renaming the label in only one place would
        // leave the name as a single "x" and fail the test.
        if (what == "10 kB")
        {
            stored = new string('x', 10 * 1024);
        }

        using var rig = new MenuRig(r => r.Prefs.SetString(PrefKeys.Name, stored));
        Assert.Equal(shown, rig.Get<UiText>("Canvas/Header/PlayerName").Text);
    }

    /// <summary>
    /// All rows count from the starting age of 18: 81 steps up give 99, 30 steps down would pass
    /// zero but end at 1, and 18 + 2 - 1 gives 19.
    /// </summary>
    [Theory]
    [InlineData(81, 0, "99")] // plus stops at the top bound
    [InlineData(0, 30, "1")] // minus stops at 1
    [InlineData(2, 1, "19")]
    public void Age_buttons_stay_within_one_and_ninety_nine(int plus, int minus, string age)
    {
        using var rig = new MenuRig();
        rig.OpenProfile();
        for (var i = 0; i < plus; i++)
        {
            rig.Click(Panel + "AgePlus");
        }

        for (var i = 0; i < minus; i++)
        {
            rig.Click(Panel + "AgeMinus");
        }

        Assert.Equal(age, rig.Get<UiInputField>(Panel + "AgeField").Text);
        // The bounded value must also be what Create stores, not just what the field shows.
        rig.Click(Panel + "Create");
        Assert.Equal(age, rig.Rt.Prefs.GetString(PrefKeys.Age));
    }

    /// <summary>
    /// In "-5" the minus is not simply dropped, which would leave 5: the number counts as below the
    /// range and is raised to 1, as 0 is.
    /// </summary>
    [Theory]
    [InlineData("150", "15")] // two digits at most
    [InlineData("abc", "18")] // nothing taken: the age stays
    [InlineData("-5", "1")]
    [InlineData("0", "1")]
    [InlineData("7", "7")]
    public void A_typed_age_is_held_to_the_bounds(string typed, string age)
    {
        using var rig = new MenuRig();
        rig.OpenProfile();
        // Replacing matters because the field already holds 18; typing after it would run into the
        // two-digit limit.
        rig.Ui.TypeIntoPath(Panel + "AgeField", typed, replace: true);
        Assert.Equal(age, rig.Get<UiInputField>(Panel + "AgeField").Text);
    }

    [Fact]
    public void The_gender_buttons_swap_the_avatar_set_and_the_tick()
    {
        using var rig = new MenuRig();
        rig.OpenProfile();
        Assert.True(rig.Shown(Panel + "MaleAvatars"));
        rig.Click(Panel + "Female");
        // Both sides of the swap are checked, for the avatar sets as for the ticks, so two sets
        // shown at once would fail.
        Assert.False(rig.Shown(Panel + "MaleAvatars"));
        Assert.True(rig.Shown(Panel + "FemaleAvatars"));
        Assert.True(rig.Shown(Panel + "Female/Tick"));
        Assert.False(rig.Shown(Panel + "Male/Tick"));
        rig.Click(Panel + "Male");
        Assert.True(rig.Shown(Panel + "MaleAvatars"));
        Assert.True(rig.Shown(Panel + "Male/Tick"));
        Assert.False(rig.Shown(Panel + "Female/Tick"));
        Assert.Equal("males", rig.Rt.Prefs.GetString(PrefKeys.Gender));
    }

    [Fact]
    public void Every_avatar_and_flag_is_a_different_picture()
    {
        using var rig = new MenuRig();
        var menu = CarMainMenu.ins!;
        // Six pictures are the three male and three female portraits that SelectImage indexes from
        // 0 to 5.
        Assert.Equal(6, menu.images.Count);
        Assert.Equal(menu.images.Count, menu.images.Distinct().Count());
        Assert.Equal(menu.Countryimages.Count, menu.Countryimages.Distinct().Count());
    }

    [Fact]
    public void The_profile_script_creates_Alex_from_the_splash()
    {
        // The fresh GUID gives each run its own data folder, so the script always starts without a
        // stored profile and runs cannot disturb each other.
        var dir = Path.Combine(Path.GetTempPath(), "kerbside-profile-" + Guid.NewGuid().ToString("N"));
        try
        {
            var input = InputScript.Load(Path.Combine(RepoRoot(), "scripts", "profile.txt"));
            // The inner scope disposes the runtime before prefs.json is read and before the folder
            // is deleted.
            using (var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true, DataDir = dir }))
            {
                rt.MakeCurrent();
                KerbsideGame.Start(rt, SceneIndex.Splash);
                // The script acts before each frame. The 30 simulated seconds are only a ceiling,
                // and reaching it ends the run without an error, so Finished is asserted as well
                // as the empty failure list.
                new HeadlessHost().Run(rt, new HostRunOptions { ExitAfterSeconds = 30, BeforeFrame = r => input.BeforeFrame(r, null) });
            }

            Assert.Empty(input.Failures);
            Assert.True(input.Finished);
            var prefs = Path.Combine(dir, "prefs.json");
            Assert.Equal("Alex", PrefsFile.ReadString(prefs, PrefKeys.Name));
            Assert.Equal(1, PrefsFile.ReadInt(prefs, PrefKeys.Profil));
            Assert.Equal("19", PrefsFile.ReadString(prefs, PrefKeys.Age));
        }
        finally
        {
            // Deleting a missing folder throws, and from a finally block that would replace the
            // exception that really failed the test.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    /// <summary>
    /// Names the direct children whose own active flag is set, in child order. ActiveSelf ignores
    /// the parents, so this tells which child is selected, not whether it is visible on screen.
    /// </summary>
    private static string[] AllShown(MenuRig rig, string path)
    {
        var t = rig.Find(path).Transform;
        return Enumerable.Range(0, t.ChildCount).Select(t.GetChild).Where(c => c.Object.ActiveSelf).Select(c => c.Object.Name).ToArray();
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding both scripts and src, so it
    /// does not depend on the working directory or on how deep the build output lies. It throws if
    /// it reaches the drive's root without a match.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "scripts")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No repository root above the test assembly.");
    }
}
