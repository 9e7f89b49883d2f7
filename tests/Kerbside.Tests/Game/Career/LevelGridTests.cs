/*
 * Checks the four level grids of the main menu, where a level is playable through progress or
 * because a video opened it. Menu builds a hidden panel with its buttons, highlights and locks,
 * applies the progress state and then shows the panel, at which point the grid adds the levels
 * recorded in the prefs. Open and Highlighted boil the resulting buttons down to a string and an
 * index that the tests can compare.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Career;
using Kerbside.Game.Flow;

namespace Kerbside.Tests.Game.Career;

public sealed class LevelGridTests
{
    /// <summary>
    /// Maps a grid's name to a factory, the prefix of its prefs keys (level 3 of Easy is "ELvl3")
    /// and its number of levels. It is a factory because each menu needs a component instance of
    /// its own.
    /// </summary>
    private static readonly Dictionary<string, (Func<UnLockLevelWatchAd> Make, string Prefix, int Size)> Grids = new()
    {
        ["Easy"] = (() => new EasyUnLockLevelWatchAd(), "ELvl", 10),
        ["Hard"] = (() => new HardUnLockLevelWatchAd(), "HLvl", 10),
        ["Drive"] = (() => new DriveUnLockLevelWatchAd(), "DLvl", 5),
        ["Stunt"] = (() => new StuntUnLockLevelWatchAd(), "SLvl", 5),
    };

    /// <summary>
    /// A menu with one grid. Buttons are authored open; the menu's pass from the unlock index
    /// <paramref name="unlocked"/> runs first, as the menu does before the grid panel opens.
    /// </summary>
    private static UnLockLevelWatchAd Menu(CareerRig rig, string grid, int unlocked, List<string>? clicks = null)
    {
        var (make, _, size) = Grids[grid];
        UnLockLevelWatchAd? g = null;
        rig.Load(SceneIndex.MainMenu, rt =>
        {
            var panel = rt.CreateObject("Grid panel");
            // Kept hidden until the lists are full and the progress is applied, so the grid does
            // not start on half-built lists.
            panel.SetActive(false);
            g = panel.AddComponent(make());
            for (var i = 0; i < size; i++)
            {
                var button = rt.CreateObject($"Level {i}", panel).AddComponent<UiButton>();
                // A for loop has one shared variable, so without this copy each listener would
                // report the final value of i.
                var index = i;
                button.OnClick.AddListener(() => clicks?.Add($"level {index}"));
                g.buttons.Add(button);
                g.Selectedlvl.Add(rt.CreateObject($"Highlight {i}", button.Object));
                var lockPicture = rt.CreateObject($"Lock {i}", button.Object);
                lockPicture.SetActive(false);
                g.Locklvl.Add(lockPicture);
            }
        });

        // The menu's progress pass.
        for (var j = unlocked; j < size; j++)
        {
            // The level at the index is left open and lit, and the ones above it are locked.
            // Highlights below it stay lit as created, so the grid has to put those out itself.
            g!.buttons[j]!.Interactable = j == unlocked;
            g.Locklvl[j]!.SetActive(j != unlocked);
            g.Selectedlvl[j]!.SetActive(j == unlocked);
        }

        g!.Object.SetActive(true);
        rig.Step();
        return g;
    }

    /// <summary>
    /// A level counts as playable when its button reacts and its lock is hidden; either one alone
    /// is not enough.
    /// </summary>
    private static string Open(UnLockLevelWatchAd g) =>
        string.Join(",", Enumerable.Range(0, g.buttons.Count).Where(i => g.buttons[i]!.Interactable && !g.Locklvl[i]!.ActiveSelf));

    /// <summary>
    /// Fails when no highlight or more than one is lit, so each use also checks that the selection
    /// is unique.
    /// </summary>
    private static int Highlighted(UnLockLevelWatchAd g)
    {
        var lit = Enumerable.Range(0, g.Selectedlvl.Count).Where(i => g.Selectedlvl[i]!.ActiveSelf).ToArray();
        return Assert.Single(lit);
    }

    /// <summary>
    /// The highlight goes to the highest level opened by video, even below the progress: index 8
    /// with videos 3 and 7 lights 7. Without videos it stays on the progress level. Keys 5 and 9
    /// lie outside Drive's levels 0 to 4 and change nothing.
    /// </summary>
    [Theory]
    [InlineData("Easy", 0, "", "0", 0)]
    [InlineData("Easy", 0, "3,7", "0,3,7", 7)]
    [InlineData("Easy", 1, "3,7", "0,1,3,7", 7)]
    [InlineData("Easy", 5, "3,7", "0,1,2,3,4,5,7", 7)]
    [InlineData("Easy", 8, "3,7", "0,1,2,3,4,5,6,7,8", 7)]
    [InlineData("Hard", 2, "9", "0,1,2,9", 9)]
    [InlineData("Drive", 0, "1,4", "0,1,4", 4)]
    [InlineData("Stunt", 2, "2", "0,1,2", 2)]
    [InlineData("Drive", 0, "5,9", "0", 0)]
    public void PlayableLevelsComeFromProgressAndFromVideos(string grid, int unlocked, string adLevels, string open, int highlighted)
    {
        using var rig = new CareerRig();
        var prefix = Grids[grid].Prefix;
        foreach (var n in adLevels.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // Written before the menu is built, because the grid reads these keys when it opens.
            rig.Rt.Prefs.SetInt(prefix + n, 1);
        }

        var g = Menu(rig, grid, unlocked);

        Assert.Equal(open, Open(g));
        Assert.Equal(highlighted, Highlighted(g));
    }

    [Fact]
    public void ALevelButtonHighlightsItselfAndKeepsTheScenesAction()
    {
        using var rig = new CareerRig();
        var clicks = new List<string>();
        var g = Menu(rig, "Easy", 4, clicks);

        // Level 2 lies below the index of 4, so it is playable but not the one lit beforehand.
        Assert.True(g.buttons[2]!.Click());

        Assert.Equal(2, Highlighted(g));
        Assert.Equal(new[] { "level 2" }, clicks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedVideoOpensTheLevelOnlineAndShowsTheNoAdPanelOffline(bool online)
    {
        using var rig = new CareerRig { Online = online };
        var g = Menu(rig, "Hard", 0);
        g.adsnotavailable = rig.Rt.CreateObject("No ad");
        g.adsnotavailable.SetActive(false);

        ((HardUnLockLevelWatchAd)g).AdsLoadFailed6();
        rig.Step();

        // The failed video belongs to level 6. Online it counts as watched and is stored; offline
        // the level stays shut and the notice appears.
        Assert.Equal(!online, g.adsnotavailable.ActiveSelf);
        Assert.Equal(online ? "0,6" : "0", Open(g));
        Assert.Equal(online ? 1 : 0, rig.Rt.Prefs.GetInt("HLvl6"));
        // The notice hides itself again within 1.1 s.
        rig.Advance(1.1f);
        Assert.False(g.adsnotavailable.ActiveSelf);
    }

    [Fact]
    public void AnOpenedLevelIsRememberedForTheNextVisit()
    {
        using var rig = new CareerRig();
        var g = Menu(rig, "Stunt", 0);
        g.RewardAdsLvl(3);
        Assert.Equal(3, Highlighted(g));

        // The second menu is loaded with the same progress index of 0, so level 3 can be open only
        // through what the reward stored.
        var again = Menu(rig, "Stunt", 0);

        Assert.Equal("0,3", Open(again));
    }

    [Fact]
    public void WithoutTheAdServiceAnOfferDoesNothing()
    {
        using var rig = new CareerRig { Online = true };
        var g = (DriveUnLockLevelWatchAd)Menu(rig, "Drive", 0);

        // Being online would open the level after a failed video, so the unchanged grid shows that
        // the failure path did not run either.
        g.OnClick_RewardAdsLvl2();
        rig.Advance(1f);

        Assert.Equal("0", Open(g));
    }
}
