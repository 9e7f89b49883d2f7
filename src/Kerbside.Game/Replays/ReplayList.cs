/*
 * Shows saved replays as a paged table and passes clicks on to the store or the replay view.
 * `Build` creates a fixed set of row widgets once; `Refresh` sorts the store's entries into
 * readable and skipped ones, and `Show` writes the current page into those widgets. A button knows
 * only its position on the page, so `Open` and `ToggleKeep` work out the entry from `Page` at the
 * moment of the click. Whatever changes the page, the entries or a keep flag must end in `Show`,
 * or the panel displays old data.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Replays;

/// <summary>
/// The menu's list of saved replays, newest first, a page at a time: mode, level, car, when,
/// result and length of each attempt, a KEEP toggle, and the row itself opening the replay view.
/// Files that cannot be read are not rows: one line says how many were skipped and why. The list
/// is read again each time the panel opens. Paths: Canvas/Replays/Panel/Row{i}, …/Keep{i},
/// …/Previous, …/Next, …/Skipped, …/Back.
/// </summary>
public sealed class ReplayList : Behaviour
{
    /// <summary>
    /// Also fixes the layout in `Build`: row tops start at 190 and step by 82, so the seventh row
    /// ends at 190 + 6 * 82 + 72 = 754, just above the skipped line at 766. A larger page needs
    /// that layout changed too.
    /// </summary>
    public const int PageSize = 7;

    /// <summary>
    /// Holds only entries whose `File` is not null, which is what lets `Show` and `ToggleKeep` use
    /// `File!`.
    /// </summary>
    private readonly List<ReplayEntry> _entries = new();
    private readonly List<ReplayEntry> _skipped = new();

    public List<Row> Rows { get; } = new();

    /// <summary>
    /// Set by `Build` after the component has been added; `Show` checks each for null, so it can
    /// run before they exist.
    /// </summary>
    public UiText? PageLabel;
    public UiText? SkippedLabel;
    public UiText? Empty;
    public UiButton? Previous;
    public UiButton? Next;

    /// <summary>The readable replays, newest first.</summary>
    public IReadOnlyList<ReplayEntry> Entries => _entries;

    /// <summary>Files skipped because they could not be read, with their reasons.</summary>
    public IReadOnlyList<ReplayEntry> Skipped => _skipped;

    public int Page { get; private set; }

    /// <summary>
    /// Rounds up: 7 entries give 13 / 7 = 1 page, 8 give 14 / 7 = 2. The minimum of 1 keeps an
    /// empty list at "Page 1 of 1" and the upper limit in `Turn` at 0, since `Math.Clamp` throws
    /// when its maximum is below its minimum.
    /// </summary>
    public int PageCount => Math.Max(1, (_entries.Count + PageSize - 1) / PageSize);

    protected override void OnEnabled() => Refresh();

    /// <summary>Reads the folder again and shows the first page.</summary>
    public void Refresh()
    {
        _entries.Clear();
        _skipped.Clear();
        // Nothing is sorted here: both lists keep the store's order, and the newest-first rows and
        // "the newest" in the skipped line depend on it.
        foreach (var entry in ReplayStore.Of(Runtime).List())
        {
            (entry.File != null ? _entries : _skipped).Add(entry);
        }

        foreach (var bad in _skipped)
        {
            Log.Warning($"Replay skipped: {Reason(bad)}");
        }

        Page = 0;
        Show();
    }

    public void Turn(int by)
    {
        // Turning past either end stays on that end page.
        Page = Math.Clamp(Page + by, 0, PageCount - 1);
        Show();
    }

    /// <summary>Opens row <paramref name="row"/> of the page in the replay view.</summary>
    public void Open(int row)
    {
        // Page 2, row 3 is entry 2 * 7 + 3 = 17. The check below ignores a row beyond the end of a
        // short last page.
        var index = (Page * PageSize) + row;
        if (index < _entries.Count)
        {
            var entry = _entries[index];
            ReplayRequest.Open(Runtime, entry.File, 0, entry.Path);
        }
    }

    public void ToggleKeep(int row)
    {
        var index = (Page * PageSize) + row;
        if (index >= _entries.Count)
        {
            return;
        }

        var file = _entries[index].File!;
        try
        {
            // The file is changed first and the copy in memory only afterwards, so if the write
            // throws, the flag and the button keep their old state.
            ReplayStore.SetKeep(_entries[index].Path, !file.Keep);
            file.Keep = !file.Keep;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFileException)
        {
            Log.Warning($"Replay not kept: {e.Message}");
        }

        Show();
    }

    /// <summary>The reason a file was skipped, naming the file rather than its whole path.</summary>
    public static string Reason(ReplayEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var message = entry.Problem?.Message ?? "unreadable";
        // A message such as "/saves/a.replay: corrupt replay data" becomes "a.replay: corrupt
        // replay data".
        return message.Replace(entry.Path, Path.GetFileName(entry.Path), StringComparison.Ordinal);
    }

    private void Show()
    {
        for (var i = 0; i < Rows.Count; i++)
        {
            var index = (Page * PageSize) + i;
            var row = Rows[i];
            // With 9 entries, the second page shows indexes 7 and 8 and hides its other five rows.
            var shown = index < _entries.Count;
            row.Button.Object.SetActive(shown);
            // The keep button is a child of the panel, not of the row button, so it has to be
            // hidden separately.
            row.Keep.Object.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var f = _entries[index].File!;
            row.Mode.Text = f.Mode switch
            {
                "EasyParkingMode" => "Easy Parking",
                "Drive" => "Driving School",
                "OpenWorld" => "Town drive",
                _ => f.Mode,
            };
            // Levels are stored from 0 and shown from 1.
            row.Level.Text = f.IsTown ? "-" : (f.Level + 1).ToString(CultureInfo.InvariantCulture);
            row.Car.Text = VehicleCatalog.Get(f.Car)?.Name ?? $"car {f.Car}";
            row.When.Text = f.Recorded.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            row.Result.Text = f.Outcome;
            row.Result.Color = f.Outcome switch
            {
                "Completed" => UiTheme.Good,
                "Failed" => UiTheme.Bad,
                _ => UiTheme.TextDim,
            };
            // `Length` leaves out the time before `Start`: a town recording of 71.2 s whose drive
            // began at 30 s shows 41.2 s.
            row.Length.Text = string.Create(CultureInfo.InvariantCulture, $"{f.Length:0.0} s");
            row.Keep.TargetImage?.Color = f.Keep ? UiTheme.Good : UiTheme.PanelLight;
            if (row.Keep.Object.GetComponentInChildren<UiText>() is { } keep)
            {
                keep.Text = f.Keep ? "KEPT" : "KEEP";
            }
        }

        PageLabel?.Text = string.Create(CultureInfo.InvariantCulture, $"Page {Page + 1} of {PageCount}");
        Previous?.Interactable = Page > 0;
        Next?.Interactable = Page < PageCount - 1;
        Empty?.Object.SetActive(_entries.Count == 0);
        if (SkippedLabel != null)
        {
            SkippedLabel.Text = _skipped.Count switch
            {
                0 => "",
                1 => $"1 replay file could not be read and was skipped: {Reason(_skipped[0])}",
                _ => $"{_skipped.Count} replay files could not be read and were skipped; the newest: {Reason(_skipped[0])}",
            };
        }
    }

    /// <summary>Builds the panel (hidden) under <paramref name="canvas"/>; BACK hides it and shows <paramref name="returnTo"/>.</summary>
    public static ReplayList Build(SceneObject canvas, SceneObject returnTo)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(returnTo);
        var group = UiKit.Modal(canvas, "Replays", "Replays", new Vector2(1760, 940));
        var panel = group.FindChild("Panel")!;
        var list = group.AddComponent<ReplayList>();
        // The order must match both the `Cell` indexes and the parameters of `Row`. X is measured
        // from the row button, which starts at 40 in the panel, so the headings add 40 to line up.
        var columns = new (string Name, string Caption, float X, float Width)[]
        {
            ("Mode", "MODE", 30, 330), ("Level", "LEVEL", 360, 130), ("Car", "CAR", 490, 220),
            ("When", "RECORDED", 710, 420), ("Result", "RESULT", 1130, 230), ("Length", "TIME", 1360, 170),
        };
        foreach (var c in columns)
        {
            UiKit.Label(panel, "Head" + c.Name, c.Caption, UiAnchor.TopLeft, new Vector2(40 + c.X, 130), new Vector2(c.Width, 50), 30f, UiTheme.TextDim, UiAlignment.MiddleLeft, bold: true);
        }

        for (var i = 0; i < PageSize; i++)
        {
            // A copy for each pass: the lambdas would otherwise share `i` and all see its final
            // value, `PageSize`.
            var index = i;
            var y = 190 + (i * 82);
            var button = UiKit.Button(panel, $"Row{i}", "", UiAnchor.TopLeft, new Vector2(40, y), new Vector2(1520, 72), UiTheme.PanelLight, () => list.Open(index));
            UiText Cell(int c) => UiKit.Label(button.Object, columns[c].Name, "", UiAnchor.MiddleLeft, new Vector2(columns[c].X, 0), new Vector2(columns[c].Width, 66), 34f, UiTheme.Text, UiAlignment.MiddleLeft);
            var keep = UiKit.Button(panel, $"Keep{i}", "KEEP", UiAnchor.TopLeft, new Vector2(1575, y), new Vector2(150, 72), UiTheme.PanelLight, () => list.ToggleKeep(index), 30f);
            // Rows are added in index order, so `Rows[i]` in `Show` is the row whose buttons pass
            // `i`.
            list.Rows.Add(new Row(button, Cell(0), Cell(1), Cell(2), Cell(3), Cell(4), Cell(5), keep));
        }

        list.Empty = UiKit.Label(panel, "Empty", "No replays yet: every career attempt and town drive is recorded here.", UiAnchor.TopCenter, new Vector2(0, 300), new Vector2(1500, 80), 40f, UiTheme.TextDim);
        list.SkippedLabel = UiKit.Label(panel, "Skipped", "", UiAnchor.TopLeft, new Vector2(40, 766), new Vector2(1680, 50), 26f, UiTheme.Bad, UiAlignment.MiddleLeft);
        list.SkippedLabel.ShrinkToFit = true;
        UiKit.Button(panel, "Back", "BACK", UiAnchor.BottomLeft, new Vector2(150, -40), new Vector2(220, 84), UiTheme.Muted, () =>
        {
            group.SetActive(false);
            returnTo.SetActive(true);
        }, 34f);
        list.Previous = UiKit.Button(panel, "Previous", "<", UiAnchor.BottomCenter, new Vector2(-260, -40), new Vector2(120, 84), UiTheme.Primary, () => list.Turn(-1), 50f);
        list.PageLabel = UiKit.Label(panel, "Page", "Page 1 of 1", UiAnchor.BottomCenter, new Vector2(0, -40), new Vector2(360, 84), 36f, UiTheme.Text);
        list.Next = UiKit.Button(panel, "Next", ">", UiAnchor.BottomCenter, new Vector2(260, -40), new Vector2(120, 84), UiTheme.Primary, () => list.Turn(1), 50f);
        return list;
    }

    /// <summary>One row of the page: the button that opens it, its cells and its KEEP toggle.</summary>
    public sealed record Row(UiButton Button, UiText Mode, UiText Level, UiText Car, UiText When, UiText Result, UiText Length, UiButton Keep);
}
