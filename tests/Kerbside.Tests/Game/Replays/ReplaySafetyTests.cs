/*
 * Exercises replay files from recording to playback, refusal and clean-up. Most tests record a
 * real attempt through ReplayRecording, then replay it in a ReplaySim or alter a parsed copy or
 * its bytes. Playback is judged by state hashes: an untouched file must never diverge, and a
 * tampered one must do so at a predicted second. The storage tests write into a folder unique to
 * the test instance, which Dispose removes.
 */
using System.Text;
using Kerbside.Engine.Input;
using Kerbside.Game.Flow;
using Kerbside.Game.Replays;

namespace Kerbside.Tests.Game.Replays;

/// <summary>Seeking, divergence and the files a replay must refuse.</summary>
public sealed class ReplaySafetyTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; tests that never write leave no folder behind, which is why
    /// Dispose checks that it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    /// <summary>
    /// The frame times average 0.02 s (one of 1/30 and two of 1/75 in three), while the recorder's
    /// limit counts frames: 80 × 60 = 4800 frames, or about 96 s of game time.
    /// </summary>
    [Fact]
    public void Seeking_to_a_time_gives_the_state_of_playing_to_it_with_uneven_frames_and_a_failed_end()
    {
        // Window-like frame times, and a car crawling about until the level's countdown fails it.
        var file = ReplayRecording.Record(GameModes.Parking, 9, new Crawl(), i => i % 3 == 0 ? 1f / 30f : 1f / 75f, maxSeconds: 80f);
        Assert.Equal("Failed", file.Outcome);
        Assert.Equal("time ran out", file.Events[^1].Why);
        // A very short attempt would make the seek to 60% of its length a weak test.
        Assert.True(file.Seconds > 4, file.Title);

        using var played = ReplayRecording.Play(file);
        Assert.Null(played.DivergedAt);
        Assert.Equal(file.Outcome, played.Rerun!.Outcome);

        using var sim = new ReplaySim(file);
        var target = file.FrameAt(file.Seconds * 0.6);
        // Going to the end first makes the next seek run backwards, the harder direction, since a
        // simulation only steps forwards.
        sim.SeekTo(file.Frames.Count);
        sim.SeekTo(target);
        ulong seeked;
        // The hash is taken with the simulation's own runtime entered, because several runtimes
        // are alive in this test.
        using (sim.Runtime.Enter())
        {
            seeked = ReplayHash.Of(sim.Runtime);
        }

        using var straight = new ReplaySim(file);
        // The reference state comes from plain stepping to the same frame, without any seek.
        while (straight.Frame < target)
        {
            straight.StepFrame();
        }

        using (straight.Runtime.Enter())
        {
            Assert.Equal(ReplayHash.Of(straight.Runtime), seeked);
        }
    }

    [Fact]
    public void An_attempt_whose_first_frame_took_no_time_replays_exactly()
    {
        // A window's very first frame has no time behind it; it still starts the scene.
        var file = ReplayRecording.Record(GameModes.Parking, 0, frameTime: i => i == 0 ? 0f : 1f / 60f);
        Assert.Equal("Completed", file.Outcome);

        using var played = ReplayRecording.Play(file);
        Assert.Null(played.DivergedAt);
        Assert.Equal(file.Outcome, played.Rerun!.Outcome);
    }

    [Theory]
    [InlineData(GameModes.Parking, 0, 4.5)]
    [InlineData(GameModes.OpenWorld, 0, 4.5)]
    public void A_tampered_input_frame_is_reported_at_the_second_it_diverges(string mode, int level, double at)
    {
        var file = ReplayRecording.Record(mode, level);
        // Parsing the bytes gives a separate copy, so the recording stays intact for working out
        // the expected second.
        var tampered = ReplayFile.Parse(file.ToBytes(), "copy");
        int expected;
        if (file.IsTown)
        {
            // Hold D for a tenth of a second at that time of the town: the car (or the walker) veers there.
            var frame = file.FrameAt(at);
            TamperDevices(tampered, frame, 6, f => f with { Keys = f.Keys | (UInt128.One << (int)Key.D) });
            // Hashes are compared at whole seconds, so a change at 4.5 s shows at floor(4.5) + 1 =
            // 5.
            expected = (int)Math.Floor(file.TimeAt(frame)) + 1;
        }
        else
        {
            // Floor it and steer hard for a tenth of a second at that time of car inputs: the state parts there.
            var step = (int)(at / 0.02);
            // Car inputs are stored per 0.02 s step: 4.5 / 0.02 gives step 225, and steps 225 to
            // 229 cover a tenth of a second.
            for (var i = step; i < step + 5; i++)
            {
                tampered.Inputs[i] = tampered.Inputs[i] with { Steer = 1f, Throttle = 1f, Brake = 0f };
            }

            // The step lands in the fifth second after the car's first frame; its hash is taken at the next whole second.
            expected = (int)Math.Floor(file.TimeAt(file.CarFrame + 1) + at) + 1;
        }

        // Writing the file out again gives it a matching checksum, so it parses normally and only
        // the simulation can notice the change.
        tampered = ReplayFile.Parse(tampered.ToBytes(), "tampered");
        using var sim = ReplayRecording.Play(tampered);
        Assert.Equal(expected, sim.DivergedAt);
    }

    [Fact]
    public void Corrupt_truncated_and_other_version_files_are_refused_with_their_reason()
    {
        var file = ReplayRecording.Record(GameModes.EasyParkingMode, 0);
        var bytes = file.ToBytes();
        Directory.CreateDirectory(_dir);

        // Each row pairs damaged bytes with the problem kind and the words the message must
        // contain. The two version rows are otherwise readable files, so they must be told apart
        // from corrupt ones.
        var cases = new (string Name, byte[] Bytes, ReplayProblem Problem, string Says)[]
        {
            ("truncated", bytes[..(bytes.Length / 2)], ReplayProblem.Corrupt, "corrupt or truncated"),
            ("flipped", Flip(bytes), ReplayProblem.Corrupt, "checksum mismatch"),
            ("garbage", Encoding.UTF8.GetBytes("not a replay at all"), ReplayProblem.Corrupt, "corrupt or truncated"),
            ("other-game", Restamp(file, f => f.Game = "0.0.1"), ReplayProblem.OtherVersion, "recorded by game version 0.0.1"),
            ("other-format", Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace($"\"format\":{ReplayFile.CurrentFormat}", "\"format\":9", StringComparison.Ordinal)), ReplayProblem.OtherVersion, "replay format 9"),
        };

        foreach (var c in cases)
        {
            var path = Path.Combine(_dir, c.Name + ReplayFile.Extension);
            File.WriteAllBytes(path, c.Bytes);
            var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));
            Assert.Equal(c.Problem, e.Problem);
            Assert.Contains(c.Says, e.Message, StringComparison.Ordinal);
            // The reason has to fit on one line.
            Assert.DoesNotContain('\n', e.Message);
        }

        // A path that names no file, including an empty or blank one, counts as missing and not as
        // corrupt.
        foreach (var path in new[] { Path.Combine(_dir, "none.replay"), "", "  " })
        {
            Assert.Equal(ReplayProblem.Missing, Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path)).Problem);
        }

        // Not regular files: refused without reading (a FIFO would hang, a device would never end).
        foreach (var path in new[] { _dir, "/dev/zero" })
        {
            Assert.Equal(ReplayProblem.Corrupt, Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path)).Problem);
        }

        // The list skips them but says so; the good one round-trips whole.
        File.WriteAllBytes(Path.Combine(_dir, "good" + ReplayFile.Extension), bytes);
        var list = new ReplayStore(_dir).List();
        // The folder now holds the refused files and one good one; listing must return an entry
        // for each instead of stopping at the first failure.
        Assert.Single(list, e => e.File != null);
        Assert.Equal(cases.Length, list.Count(e => e.Problem != null));
        Assert.Equal(file.Hashes, list.Single(e => e.File != null).File!.Hashes);
    }

    [Fact]
    public void The_folder_keeps_the_last_fifty_each_levels_best_and_the_kept_ones()
    {
        // Sixty files are saved a minute apart. Files 1 and 2 are wins on level 3, at 12 s and 30
        // s; the others are failures on level 0, and file 3 is marked as kept.
        var store = new ReplayStore(_dir);
        var start = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        string? oldBest = null, oldKept = null, oldFailed = null, slowerWin = null;
        for (var i = 0; i < 60; i++)
        {
            var file = new ReplayFile { Mode = GameModes.Parking, Level = i == 1 || i == 2 ? 3 : 0, Recorded = start.AddMinutes(i), Outcome = "Failed", Seconds = 20 };
            file.Frames.Add(1f / 60f);
            if (i == 1)
            {
                file.Outcome = "Completed";
                file.Seconds = 12;
            }
            else if (i == 2)
            {
                file.Outcome = "Completed";
                file.Seconds = 30;
            }

            file.Keep = i == 3;
            var path = store.Save(file)!;
            oldBest = i == 1 ? path : oldBest;
            slowerWin = i == 2 ? path : slowerWin;
            oldKept = i == 3 ? path : oldKept;
            oldFailed = i == 4 ? path : oldFailed;
        }

        var left = Directory.GetFiles(_dir, "*" + ReplayFile.Extension);
        // The newest fifty are files 10 to 59. File 1 stays as its level's best and file 3 as
        // kept, which makes 52; file 2 is the slower win and file 4 a plain failure, so both go.
        Assert.Equal(52, left.Length);
        Assert.Contains(oldBest, left);
        Assert.Contains(oldKept, left);
        Assert.DoesNotContain(oldFailed, left);
        Assert.DoesNotContain(slowerWin, left);
        // Saving must leave no temporary files behind.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        // A kept file can be let go, and the next prune takes it.
        ReplayStore.SetKeep(oldKept!, false);
        // Clearing the mark deletes nothing by itself; the file goes at this prune because it is
        // older than the newest fifty and is no level's best.
        store.Prune();
        Assert.False(File.Exists(oldKept));
    }

    [Fact]
    public void Every_attempt_in_a_data_folder_is_saved_under_replays()
    {
        var file = ReplayRecording.Record(GameModes.Drive, 0, dataDir: _dir);
        var saved = Directory.GetFiles(Path.Combine(_dir, "replays"), "*" + ReplayFile.Extension);
        // Assert.Single also returns the one path, so this proves that a single attempt wrote
        // exactly one file.
        var read = ReplayFile.Read(Assert.Single(saved));
        Assert.Equal(file.Hashes, read.Hashes);
        Assert.Contains(read.Events, e => e.Kind == ReplayEvent.Rule && e.Given == true);
        Assert.Equal(ReplayEvent.End, read.Events[^1].Kind);
    }

    /// <summary>Changes the device input of <paramref name="count"/> frames from <paramref name="from"/> (the file keeps changes only).</summary>
    private static void TamperDevices(ReplayFile file, int from, int count, Func<InputFrame, InputFrame> change)
    {
        // Devices holds an entry only where the input changed, so the state at a frame is the last
        // entry at or before it. Last throws if there is none, and it relies on the list being in
        // frame order.
        ReplayDeviceFrame At(int frame) => file.Devices.Last(d => d.Frame <= frame);
        // Read before anything is removed, as this is the input to restore once the tampered
        // stretch ends.
        var after = At(from + count);
        // ToList matters: a lazy query would call At only after the removal below and read the
        // wrong entries.
        var changed = Enumerable.Range(from, count).Select(f => { var d = At(f); return d with { Frame = f, Input = change(d.Input) }; }).ToList();
        // The end is inclusive because the restoring entry takes that frame. With from 270 and
        // count 6, entries 270 to 276 go, 270 to 275 return changed, and 276 gets the old input
        // back.
        file.Devices.RemoveAll(d => d.Frame >= from && d.Frame <= from + count);
        file.Devices.AddRange(changed);
        file.Devices.Add(after with { Frame = from + count });
        // The new entries were appended at the end, so frame order has to be rebuilt.
        file.Devices.Sort((a, b) => a.Frame.CompareTo(b.Frame));
    }

    private static byte[] Flip(byte[] bytes)
    {
        var copy = bytes.ToArray();
        // The marker is 10 characters long, so adding 20 lands 10 characters inside the encoded
        // inputs. Using a character index as a byte index needs the text before it to be ASCII.
        var at = Encoding.UTF8.GetString(copy).IndexOf("\"inputs\":\"", StringComparison.Ordinal) + 20;
        // Swapping one letter for another always changes the byte but leaves the text well formed,
        // so the checksum has to catch it.
        copy[at] = copy[at] == (byte)'A' ? (byte)'B' : (byte)'A';
        return copy;
    }

    private static byte[] Restamp(ReplayFile file, Action<ReplayFile> change)
    {
        // The change is made on a copy and written out with a fresh checksum, so the file is
        // refused for the changed field and not as corrupt.
        var copy = ReplayFile.Parse(file.ToBytes(), "copy");
        change(copy);
        return copy.ToBytes();
    }

}
