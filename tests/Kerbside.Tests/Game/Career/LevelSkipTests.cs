/*
 * Tests the skip button of CarLevelReferences with the remote flag missing, off and on, and with a
 * video available, failing or without any ad service. Level builds the references with one object
 * to switch on and one to switch off, and Skipped reads both to tell whether the skip took place.
 * A test calls StartAds before Level when it needs the ad service.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Career;
using Kerbside.Game.Remote;
using Kerbside.Tests.Game.Ads;

namespace Kerbside.Tests.Game.Career;

/// <summary>The level skip of the level references: free with the remote flag off, behind a video with it on.</summary>
public sealed class LevelSkipTests
{
    private const string SkipFlag = "SkipCutscene_BrivoltaneAndroid";

    private static CarLevelReferences Level(AdsRig rig, bool? flag)
    {
        // A null flag creates no flag manager at all, which is a different case from a manager
        // that holds false.
        if (flag is { } on)
        {
            var flags = rig.Rt.Spawn(() => rig.Rt.CreateObject("RemoteFlagManager").AddComponent<RemoteFlagManager>());
            flags.BoolValues[SkipFlag] = on;
        }

        var refs = rig.Rt.Spawn(() =>
        {
            var r = rig.Rt.CreateObject("Level").AddComponent<CarLevelReferences>();
            var shown = rig.Rt.CreateObject("Switched on by the skip");
            shown.SetActive(false);
            r.ObjectsForActiavte.Add(shown);
            // An empty slot in the list, which the skip has to pass over without failing.
            r.ObjectsForActiavte.Add(null);
            r.ObjectsForDisable.Add(rig.Rt.CreateObject("Switched off by the skip"));
            r.adsnotavailable = rig.Rt.CreateObject("No ad");
            r.adsnotavailable.SetActive(false);
            return r;
        });
        rig.Step();
        return refs;
    }

    /// <summary>
    /// Both halves must have happened, so a skip that did half its work counts as not done.
    /// </summary>
    private static bool Skipped(CarLevelReferences refs) => refs.ObjectsForActiavte[0]!.ActiveSelf && !refs.ObjectsForDisable[0]!.ActiveSelf;

    [Theory]
    [InlineData(null)]
    [InlineData(false)]
    public void WithTheFlagOffTheSkipNeedsNoAd(bool? flag)
    {
        using var rig = new AdsRig(fill: 1);
        rig.StartAds();
        var refs = Level(rig, flag);

        refs.OnClick_SkipedRewardAds();

        Assert.True(Skipped(refs));
        // No success callback is waiting, so no video was asked for although one was available.
        Assert.Null(rig.Ads!._onSuccess);
    }

    [Fact]
    public void WithTheFlagOnTheSkipWaitsForTheVideo()
    {
        using var rig = new AdsRig(fill: 1);
        rig.StartAds();
        var refs = Level(rig, flag: true);

        refs.OnClick_SkipedRewardAds();
        Assert.False(Skipped(refs));
        // Gives the video time to finish; the skip must not happen before that, as the line above
        // checks.
        rig.Advance(5f);

        Assert.True(Skipped(refs));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithNoVideoAnOnlinePlayerSkipsAnywayAndAnOfflineOneSeesTheNotice(bool online)
    {
        using var rig = new AdsRig(fill: 0) { Online = online };
        rig.StartAds();
        var refs = Level(rig, flag: true);

        refs.OnClick_SkipedRewardAds();
        rig.Step();

        Assert.Equal(online, Skipped(refs));
        Assert.True(rig.Rt.Log.Contains(online ? "Internet is available." : "No internet connection."));
        // The notice is for offline players and hides itself within 1.1 s, as checked below.
        Assert.Equal(!online, refs.adsnotavailable!.ActiveSelf);
        rig.Advance(1.1f);
        Assert.False(refs.adsnotavailable.ActiveSelf);
    }

    [Fact]
    public void WithTheFlagOnAndNoAdServiceNothingHappens()
    {
        using var rig = new AdsRig(fill: 1);
        // StartAds is left out here, so the request finds no ad service, and neither the skip nor
        // a fallback may run.
        var refs = Level(rig, flag: true);

        refs.OnClick_SkipedRewardAds();
        rig.Advance(2f);

        Assert.False(Skipped(refs));
    }
}
