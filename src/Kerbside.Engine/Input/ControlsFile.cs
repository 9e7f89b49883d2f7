/*
 * Turns the controls and display settings into JSON bytes and back, without touching the disk
 * itself. Serialize writes both objects out; TryParse resets them, checks the document as a whole
 * and then hands each section to its own reader, which writes straight into the caller's objects.
 * The reset has to come first, because the readers set only what they find and ReadBindings takes
 * the map's current bindings as the defaults. Trouble with the whole document ends in an error and
 * false, while the section readers add to the shared warnings list and carry on. The class holds
 * no state between calls.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.Input;

/// <summary>
/// The format of <c>controls.json</c>:
/// <code>
/// {
///   "version": 1,
///   "bindings": { "Throttle": { "keys": ["W", "Up"], "pad": ["RightTrigger+", "DpadUp"] }, ... },
///   "tuning": { "keyboardSteerSpeed": 1, "keyboardReturnSpeed": 1, "gamepadDeadZone": 0.12,
///               "gamepadSensitivity": 1, "invertOrbit": false },
///   "display": { "fullscreen": false, "renderScale": 1, "window": { "x": 0, "y": 0, "width": 1280, "height": 720 } }
/// }
/// </code>
/// A file that is not such an object as a whole (not JSON, not an object, no or another version)
/// is corrupt. Inside a good file, what cannot be used is dropped with a warning and the rest kept:
/// an unknown action, key or pad name, a key bound twice (the first binding wins), a number out of
/// range (clamped) or of the wrong kind. Actions the file leaves out keep their defaults.
/// </summary>
public static class ControlsFile
{
    public const string FileName = "controls.json";
    /// <summary>
    /// TryParse accepts exactly this number, so raising it makes files written under the old one
    /// fail to load unless a path for them is added.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// Goes through every action and both slots, bound or not, so a saved file states the full map
    /// and later changes to the defaults do not alter it.
    /// </summary>
    public static byte[] Serialize(ControlSettings controls, DisplaySettings display)
    {
        var buffer = new ArrayBufferWriter<byte>(2048);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("bindings");
            foreach (var action in ActionMap.All)
            {
                // Enum names are the format: ReadBindings matches them by exact case, so renaming
                // an InputAction or Key member makes the entry in existing files unknown.
                w.WriteStartObject(action.ToString());
                w.WriteStartArray("keys");
                for (var s = 0; s < ActionMap.Slots; s++)
                {
                    var k = controls.Actions.GetKey(action, s);
                    // An unbound slot still gets an entry, because the position in the list is the
                    // slot number. Skipping it would move a key from slot 1 to slot 0 on the next
                    // load.
                    w.WriteStringValue(k == Key.None ? "" : k.ToString());
                }

                w.WriteEndArray();
                w.WriteStartArray("pad");
                for (var s = 0; s < ActionMap.Slots; s++)
                {
                    w.WriteStringValue(controls.Actions.GetPad(action, s).ToString());
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteStartObject("tuning");
            w.WriteNumber("keyboardSteerSpeed", controls.KeyboardSteerSpeed);
            w.WriteNumber("keyboardReturnSpeed", controls.KeyboardReturnSpeed);
            w.WriteNumber("gamepadDeadZone", controls.GamepadDeadZone);
            w.WriteNumber("gamepadSensitivity", controls.GamepadSensitivity);
            w.WriteBoolean("invertOrbit", controls.InvertOrbit);
            w.WriteEndObject();
            w.WriteStartObject("display");
            w.WriteBoolean("fullscreen", display.Fullscreen);
            w.WriteNumber("renderScale", display.RenderScale);
            // Without a known window frame the member is left out, and TryParse then leaves the
            // window as display.Reset set it.
            if (display.Window is { } f)
            {
                w.WriteStartObject("window");
                w.WriteNumber("x", f.X);
                w.WriteNumber("y", f.Y);
                w.WriteNumber("width", f.Width);
                w.WriteNumber("height", f.Height);
                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        // This must come after the using block: disposing the writer flushes its last bytes into
        // the buffer, and the newline has to follow them.
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a whole file into the two settings (reset to defaults first). False, with the settings
    /// left at their defaults, when the file is corrupt; <paramref name="warnings"/> lists what a
    /// good file had to drop. <paramref name="newerVersion"/> is set when a later game wrote it.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> data, ControlSettings controls, DisplaySettings display, List<string> warnings, out string error, out int? newerVersion)
    {
        // Done before any check, so each early return below leaves defaults behind, and sections
        // the file omits need no handling.
        controls.ResetToDefaults();
        display.Reset();
        newerVersion = null;
        if (!Utf8.IsValid(data))
        {
            error = "not valid UTF-8";
            return false;
        }

        try
        {
            // Parse takes memory rather than a span, hence the copy. Nesting beyond 16 levels
            // throws JsonException and counts as corrupt; the format itself needs four (root,
            // bindings, action, list). The elements are views into the document, so the readers
            // must copy out what they keep before it is disposed.
            using var doc = JsonDocument.Parse(data.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"top level is {root.ValueKind}, not an object";
                return false;
            }

            // The kind is tested first because TryGetInt32 throws on anything but a number. A
            // missing version, the text "1" and the number 1.5 all end here with the same error.
            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var version))
            {
                error = "no \"version\"";
                return false;
            }

            if (version != Version)
            {
                // With Version at 1, a file saying 2 gives newerVersion 2, while one saying 0
                // gives null; both are refused before any section is read.
                newerVersion = version > Version ? version : null;
                error = $"unsupported version {version}";
                return false;
            }

            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "version":
                        break;
                    case "bindings":
                        ReadBindings(member.Value, controls.Actions, warnings);
                        break;
                    case "tuning":
                        ReadTuning(member.Value, controls, warnings);
                        break;
                    case "display":
                        ReadDisplay(member.Value, display, warnings);
                        break;
                    default:
                        warnings.Add($"unknown member \"{member.Name}\" ignored");
                        break;
                }
            }

            error = "";
            // True even when parts were dropped, so a caller who wants to report those has to look
            // at the warnings.
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // An exception can strike after some sections were applied, for example
            // InvalidOperationException from GetString on an escaped lone surrogate, which passes
            // the UTF-8 check. The second reset removes such half-loaded values; warnings already
            // added stay in the list.
            controls.ResetToDefaults();
            display.Reset();
            error = $"not valid JSON ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// Collects the entries, writes them into the map, then clears duplicates. It uses SetRaw
    /// because BindKey's swap would disturb other actions on the way: putting W on Horn would hand
    /// Horn's old H to Throttle.
    /// </summary>
    private static void ReadBindings(JsonElement section, ActionMap map, List<string> warnings)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            warnings.Add("\"bindings\" is not an object; default bindings kept");
            return;
        }

        // Actions the file names replace their defaults; then duplicates are cleared, first one wins.
        var given = new Dictionary<InputAction, (Key[] Keys, PadBinding[] Pads)>();
        foreach (var entry in section.EnumerateObject())
        {
            // Enum.TryParse also accepts numbers, so "3" would pass as the action with that value;
            // the digit and minus tests turn such names away. An empty name already fails
            // TryParse, so the index into the name is never reached for it.
            if (!Enum.TryParse<InputAction>(entry.Name, ignoreCase: false, out var action) || !Enum.IsDefined(action) || char.IsDigit(entry.Name[0]) || entry.Name.StartsWith('-'))
            {
                warnings.Add($"unknown action \"{Short(entry.Name)}\" dropped");
                continue;
            }

            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                warnings.Add($"{action}: not an object, defaults kept");
                continue;
            }

            var keys = new Key[ActionMap.Slots];
            var pads = new PadBinding[ActionMap.Slots];
            if (entry.Value.TryGetProperty("keys", out var keyList))
            {
                ReadList(keyList, action, "key", keys, warnings, static (string s, out Key k) =>
                {
                    k = Key.None;
                    // Empty text is a valid, deliberately unbound slot and gives no warning. The
                    // letter test refuses numeric text, which Enum.TryParse would take as a key's
                    // value, and reserved keys are refused here because SetRaw does not check for
                    // them.
                    return s.Length == 0 || (Enum.TryParse(s, false, out k) && Enum.IsDefined(k) && char.IsLetter(s[0]) && k != Key.None && !ActionMap.IsReserved(k));
                });
            }
            else
            {
                for (var s = 0; s < ActionMap.Slots; s++)
                {
                    // A missing list means "not mentioned", so the defaults stay. That differs
                    // from an empty list, which unbinds both slots.
                    keys[s] = map.GetKey(action, s);
                }
            }

            if (entry.Value.TryGetProperty("pad", out var padList))
            {
                ReadList(padList, action, "pad input", pads, warnings, static (string s, out PadBinding p) => PadBinding.TryParse(s, out p));
            }
            else
            {
                for (var s = 0; s < ActionMap.Slots; s++)
                {
                    pads[s] = map.GetPad(action, s);
                }
            }

            // An action named twice in the file keeps its last entry. As the map is not yet
            // changed, a list missing from that entry falls back to the defaults, not to the
            // earlier entry.
            given[action] = (keys, pads);
        }

        foreach (var (action, (keys, pads)) in given)
        {
            for (var s = 0; s < ActionMap.Slots; s++)
            {
                map.SetRaw(action, s, keys[s], pads[s]);
            }
        }

        // A hostile or hand-edited file may give one key to two actions: keep the first, in action order.
        var seenKeys = new HashSet<Key>();
        var seenPads = new HashSet<PadBinding>();
        foreach (var action in ActionMap.All)
        {
            for (var s = 0; s < ActionMap.Slots; s++)
            {
                var k = map.GetKey(action, s);
                var p = map.GetPad(action, s);
                // Add returns false for a key already seen. None is let through first, since any
                // number of slots may be empty. Defaults the file left alone take part too, so an
                // earlier action's default W beats a W the file gives to a later action.
                var keepKey = k == Key.None || seenKeys.Add(k);
                var keepPad = p.IsNone || seenPads.Add(p);
                if (!keepKey)
                {
                    warnings.Add($"{action}: key {k} already bound, dropped");
                }

                if (!keepPad)
                {
                    warnings.Add($"{action}: pad input {p} already bound, dropped");
                }

                if (!keepKey || !keepPad)
                {
                    // SetRaw writes key and pad together, so the half that is still good is passed
                    // back in; a doubled key does not cost the slot its pad input.
                    map.SetRaw(action, s, keepKey ? k : Key.None, keepPad ? p : PadBinding.None);
                }
            }
        }
    }

    /// <summary>
    /// Needed because Func cannot have an out parameter; it lets ReadList serve both keys and pad
    /// inputs.
    /// </summary>
    private delegate bool Parser<T>(string text, out T value);

    /// <summary>
    /// Fills the caller's array by position and leaves untouched, and so unbound, each slot it
    /// cannot read.
    /// </summary>
    private static void ReadList<T>(JsonElement list, InputAction action, string what, T[] into, List<string> warnings, Parser<T> parse)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            warnings.Add($"{action}: {what}s are not a list, left unbound");
            return;
        }

        var slot = 0;
        foreach (var item in list.EnumerateArray())
        {
            if (slot >= ActionMap.Slots)
            {
                warnings.Add($"{action}: more than {ActionMap.Slots} {what}s, the rest dropped");
                break;
            }

            if (item.ValueKind == JsonValueKind.String && parse(item.GetString()!, out var value))
            {
                into[slot] = value;
            }
            else
            {
                warnings.Add($"{action}: unknown {what} {Short(item.GetRawText())} dropped");
            }

            // Counts dropped items too, so the rest keep their slots: ["Bogus", "Up"] leaves slot
            // 0 empty and puts Up in slot 1.
            slot++;
        }
    }

    private static void ReadTuning(JsonElement section, ControlSettings controls, List<string> warnings)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            warnings.Add("\"tuning\" is not an object; defaults kept");
            return;
        }

        foreach (var e in section.EnumerateObject())
        {
            if (e.Name == "invertOrbit")
            {
                if (e.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    controls.InvertOrbit = e.Value.GetBoolean();
                }
                else
                {
                    warnings.Add("invertOrbit is not true or false, dropped");
                }

                continue;
            }

            // The name is resolved before the value is looked at, so an unknown name and a bad
            // value get different warnings. The setters do the clamping: a gamepadDeadZone of 0.9
            // is stored as 0.5, with no warning added.
            Action<float>? set = e.Name switch
            {
                "keyboardSteerSpeed" => v => controls.KeyboardSteerSpeed = v,
                "keyboardReturnSpeed" => v => controls.KeyboardReturnSpeed = v,
                "gamepadDeadZone" => v => controls.GamepadDeadZone = v,
                "gamepadSensitivity" => v => controls.GamepadSensitivity = v,
                _ => null,
            };
            if (set == null)
            {
                warnings.Add($"unknown setting \"{Short(e.Name)}\" dropped");
            }
            else if (Number(e.Value) is { } v)
            {
                set(v);
            }
            else
            {
                warnings.Add($"{e.Name} is not a number, dropped");
            }
        }
    }

    private static void ReadDisplay(JsonElement section, DisplaySettings display, List<string> warnings)
    {
        // TryGetProperty throws on anything but an object, and TryParse would then reject the
        // whole file for one bad section.
        if (section.ValueKind != JsonValueKind.Object)
        {
            warnings.Add("\"display\" is not an object; defaults kept");
            return;
        }

        if (section.TryGetProperty("fullscreen", out var fs) && fs.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            display.Fullscreen = fs.GetBoolean();
        }

        if (section.TryGetProperty("renderScale", out var rs) && Number(rs) is { } scale)
        {
            display.RenderScale = scale;
        }

        if (section.TryGetProperty("window", out var win))
        {
            // The frame is taken whole or not at all, so a missing height cannot combine a new
            // position with an old size. Zero is a value like any other here; only null fails the
            // pattern.
            if (win.ValueKind == JsonValueKind.Object
                && Int(win, "x") is { } x && Int(win, "y") is { } y && Int(win, "width") is { } width && Int(win, "height") is { } height)
            {
                display.ReportWindow(x, y, width, height);
            }
            else
            {
                warnings.Add("window frame unreadable, dropped");
            }
        }
    }

    /// <summary>
    /// Uses the invariant culture because JSON writes a point whatever the system's language. A
    /// literal such as 1e999 parses to infinity, so the finite test turns it into null and the
    /// caller treats it as no number.
    /// </summary>
    private static float? Number(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && float.TryParse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;

    /// <summary>
    /// Null for a missing member, another kind, a fraction such as 1280.5 or a value beyond 32
    /// bits. The caller must already know that the element is an object.
    /// </summary>
    private static int? Int(JsonElement o, string name) =>
        o.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : null;

    // A hostile file can hold megabyte names; the log gets a bounded piece.
    private static string Short(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
