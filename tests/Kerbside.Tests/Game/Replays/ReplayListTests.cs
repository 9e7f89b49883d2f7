/*
 * Opens the replays list from the main menu over a folder of real replay files. The files are
 * written through ReplayStore before the menu rig starts on the same folder, and the test then
 * works through the list as a player would, with clicks on paging, keeping and opening. Results
 * are checked in the row texts, in the file on disk and in the request handed to the replay scene.
 */
using System.Text;
using Kerbside.Engine.UI;
using Kerbside.Game.Flow;
using Kerbside.Game.Replays;
using Kerbside.Tests.Game.Menu;

namespace Kerbside.Tests.Game.Replays;

/// <summary>The menu's replays list over a real data folder.</summary>
public sealed class ReplayListTests : IDisposable
{
    private const string Panel = "Canvas/Replays/Panel/";

    /// <summary>
    /// The random part gives each test instance its own folder, so runs at the same time cannot see
    /// each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-replay-list-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws if the folder is missing, which it would be if a test failed
        // before saving anything.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void The_list_pages_newest_first_skips_a_torn_file_with_its_reason_keeps_and_opens_a_row()
    {
        // Nine attempts a minute apart, and a torn file whose name sorts among them.
        var store = new ReplayStore(Path.Combine(_dir, "replays"));
        var start = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var paths = new List<string>();
        // Attempt 8 is the newest and the only completed one; even numbers are Parking and odd
        // ones Drive.
        for (var i = 0; i < 9; i++)
        {
            var file = new ReplayFile
            {
                Mode = i % 2 == 0 ? GameModes.Parking : GameModes.Drive,
                Level = i,
                Car = 1,
                Recorded = start.AddMinutes(i),
                Outcome = i == 8 ? "Completed" : "Failed",
                Seconds = 10 + i,
            };
            file.Frames.Add(1f / 60f);
            paths.Add(store.Save(file)!);
        }

        // The name's time falls half a minute after the fifth attempt, so the bad file sits
        // mid-list and must not cut off the older ones. Its JSON stops inside a string.
        var torn = Path.Combine(_dir, "replays", "20300501-120430-000-999-Parking-0" + ReplayFile.Extension);
        File.WriteAllBytes(torn, Encoding.UTF8.GetBytes("{\"format\":1,\"mode\":\"Park"));

        using var rig = new MenuRig(dataDir: _dir);
        rig.Click("Canvas/Privacy/Panel/Accept", "Canvas/Main/Replays");
        rig.Advance(0.05f);
        var list = rig.Get<ReplayList>("Canvas/Replays");
        Assert.False(rig.Shown("Canvas/Main"));

        // The paths were collected oldest first, so reversed they are the expected order. The torn
        // file must be missing from it.
        paths.Reverse();
        Assert.Equal(paths, list.Entries.Select(e => e.Path));
        var first = list.Rows[0];
        // The row shows levels counted from 1, so stored level 8 reads "9", and 10 + 8 seconds
        // reads "18.0 s".
        Assert.Equal((GameModes.Parking, "9", "Completed", "18.0 s"), (first.Mode.Text, first.Level.Text, first.Result.Text, first.Length.Text));
        // Recorded is in UTC but shown in local time, so the expected text is converted as well
        // and holds in any time zone.
        Assert.Equal(start.AddMinutes(8).ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), first.When.Text);
        Assert.DoesNotContain(list.Rows, r => r.Button.Object.ActiveSelf && r.Result.Text.Length == 0);

        var skipped = rig.Get<UiText>(Panel + "Skipped").Text;
        Assert.StartsWith("1 replay file could not be read and was skipped: ", skipped, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(torn) + ": corrupt or truncated replay", skipped, StringComparison.Ordinal);
        // The message may name the file but must not show the folder it lies in.
        Assert.DoesNotContain(_dir, skipped, StringComparison.Ordinal);

        // Seven a page: the second shows the oldest two and hides the other rows.
        Assert.Equal("Page 1 of 2", rig.Get<UiText>(Panel + "Page").Text);
        rig.Click(Panel + "Next");
        // Nine entries less seven leave attempts 1 and 0, so the second row is the oldest attempt:
        // stored level 0, shown as "1".
        Assert.Equal(2, list.Rows.Count(r => r.Button.Object.ActiveSelf));
        Assert.Equal("Failed", list.Rows[1].Result.Text);
        Assert.Equal("1", list.Rows[1].Level.Text);
        // The buttons are numbered by row on the page shown, so Keep1 and Row2 below match
        // paths[1] and paths[2] only on the first page.
        rig.Click(Panel + "Previous");

        // KEEP rewrites the file; the row then says so.
        rig.Click(Panel + "Keep1");
        // Reading the file again proves that the mark was saved and not just shown.
        Assert.True(ReplayFile.Read(paths[1]).Keep);
        Assert.Equal("KEPT", rig.Get<UiText>(Panel + "Keep1/Text").Text);

        rig.Click(Panel + "Row2");
        rig.Advance(0.1f);
        Assert.Equal(SceneIndex.Replay, rig.Rt.Scenes.ActiveIndex);
        var request = rig.Rt.GetService<ReplayRequest>()!;
        Assert.Equal(paths[2], request.Path);
        // The third newest is attempt 6, and the request carries its stored level, not the shown
        // "7".
        Assert.Equal(6, request.File!.Level);
    }
}
