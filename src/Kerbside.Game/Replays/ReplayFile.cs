using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kerbside.Engine.Input;
using Kerbside.Engine.IO;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Replays;

/// <summary>
/// One recorded career attempt or town drive. Stored as a small JSON document: the header (format,
/// game version, mode, level, car, paint, weather, seed), the frame times, the car's input of every
/// physics step, the events, a state hash per second and the car's pose ten times a second (for
/// the ghost); the bulky arrays are little-endian binary in base64. <see cref="Check"/> is a
/// SHA-256 over the rest, so a torn or edited file is caught before anything plays it.
/// </summary>
/// <remarks>
/// A town drive (<see cref="Mode"/> "OpenWorld") is recorded from the town's load, because the
/// town's movers and the walk to the car decide the state the drive starts in: the file holds the
/// stored preferences and controls of that moment, the device input (only its changes) and the UI
/// actions scripts did, instead of car inputs; <see cref="Start"/> is where the drive itself begins.
/// </remarks>
/// <remarks>
/// Version rule: <see cref="Format"/> changes whenever the layout does, and a reader takes only its
/// own; <see cref="Game"/> is the game build that recorded it, and a replay is played only by that
/// build, because a change to the physics or the levels would replay the same inputs elsewhere.
/// </remarks>
public sealed class ReplayFile
{
    public const int CurrentFormat = 2;

    public const string Extension = ".replay";

    /// <summary>Bytes of one physics step's input: four floats and the flags.</summary>
    public const int InputBytes = 17;

    /// <summary>Bytes of one ghost pose: time, position, rotation.</summary>
    public const int PoseBytes = 32;

    /// <summary>Bytes of one device change: frame, keys, buttons, six axes, pointer, flags, scroll, window size.</summary>
    public const int DeviceBytes = 63;

    private static readonly JsonSerializerOptions Json = new() { DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    /// <summary>The build a replay must come from to be played here.</summary>
    public static string CurrentGame { get; } =
        typeof(ReplayFile).Assembly.GetName().Version?.ToString() ?? "0";

    [JsonPropertyName("format")]
    public int Format { get; set; } = CurrentFormat;

    [JsonPropertyName("game")]
    public string Game { get; set; } = CurrentGame;

    [JsonPropertyName("mode")]
    public string Mode { get; set; } = "";

    [JsonPropertyName("level")]
    public int Level { get; set; }

    [JsonPropertyName("car")]
    public int Car { get; set; }

    /// <summary>The stored paint of each paintable car, in <see cref="ReplayRecorder.PaintKeys"/> order.</summary>
    [JsonPropertyName("paint")]
    public int[] Paint { get; set; } = [];

    [JsonPropertyName("weather")]
    public int Weather { get; set; }

    [JsonPropertyName("seed")]
    public int Seed { get; set; }

    /// <summary>Physics time owed when the level's first frame began, so its steps line up again.</summary>
    [JsonPropertyName("backlog")]
    public double Backlog { get; set; }

    /// <summary>When it was recorded (UTC, for the list only).</summary>
    [JsonPropertyName("recorded")]
    public DateTime Recorded { get; set; }

    /// <summary>A level's "Completed", "Failed" or "Abandoned"; a town drive's end: "Got out", "Mission", "Left town".</summary>
    [JsonPropertyName("outcome")]
    public string Outcome { get; set; } = "";

    /// <summary>Game seconds from the scene's load to the end (or to the last frame kept).</summary>
    [JsonPropertyName("seconds")]
    public double Seconds { get; set; }

    /// <summary>Game seconds at which the attempt shown begins (a town drive's getting in; 0 for a level).</summary>
    [JsonPropertyName("start")]
    public double Start { get; set; }

    /// <summary>A town recording: the clock at the town's load (game, unscaled and physics time, frame count, time scale).</summary>
    [JsonPropertyName("clock")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public double[]? Clock { get; set; }

    /// <summary>A town recording: every stored preference at the town's load (null for a level).</summary>
    [JsonPropertyName("prefs")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public List<ReplayPref>? Prefs { get; set; }

    /// <summary>A town recording: the controls file (bindings and feel) at the town's load, base64.</summary>
    [JsonPropertyName("controls")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Controls { get; set; }

    /// <summary>Kept by the player: never pruned.</summary>
    [JsonPropertyName("keep")]
    public bool Keep { get; set; }

    /// <summary>Unscaled time of every frame that advanced the game (paused frames are left out).</summary>
    [JsonIgnore]
    public List<float> Frames { get; } = new();

    /// <summary>Frame at which the car was taken over by the recording (its first input is the next physics step).</summary>
    [JsonPropertyName("carFrame")]
    public int CarFrame { get; set; } = -1;

    [JsonIgnore]
    public List<VehicleInputFrame> Inputs { get; } = new();

    [JsonPropertyName("events")]
    public List<ReplayEvent> Events { get; set; } = new();

    /// <summary>The state hash at the end of each whole second: entry i is at second i + 1.</summary>
    [JsonIgnore]
    public List<ulong> Hashes { get; } = new();

    [JsonIgnore]
    public List<ReplayPose> Track { get; } = new();

    /// <summary>A town recording's device input, one entry a change, in frame order.</summary>
    [JsonIgnore]
    public List<ReplayDeviceFrame> Devices { get; } = new();

    public bool IsTown => Mode == GameModes.OpenWorld;

    [JsonPropertyName("frames")]
    public string FramesData { get => Pack(Frames.Count * 4, (s, i) => BinaryPrimitives.WriteSingleLittleEndian(s, Frames[i]), 4); set => _frames = value; }

    [JsonPropertyName("inputs")]
    public string InputsData { get => Pack(Inputs.Count * InputBytes, WriteInput, InputBytes); set => _inputs = value; }

    [JsonPropertyName("hashes")]
    public string HashesData { get => Pack(Hashes.Count * 8, (s, i) => BinaryPrimitives.WriteUInt64LittleEndian(s, Hashes[i]), 8); set => _hashes = value; }

    [JsonPropertyName("track")]
    public string TrackData { get => Pack(Track.Count * PoseBytes, WritePose, PoseBytes); set => _track = value; }

    [JsonPropertyName("devices")]
    public string DevicesData { get => Pack(Devices.Count * DeviceBytes, WriteDevice, DeviceBytes); set => _devices = value; }

    [JsonPropertyName("check")]
    public string Check { get; set; } = "";

    private string? _frames, _inputs, _hashes, _track, _devices;

    /// <summary>Game seconds of frame <paramref name="frame"/>'s end: the sum of the frame times before it.</summary>
    public double TimeAt(int frame)
    {
        double t = 0;
        for (var i = 0; i < frame && i < Frames.Count; i++)
        {
            t += Frames[i];
        }

        return t;
    }

    /// <summary>The first frame whose end is at or after <paramref name="seconds"/>.</summary>
    public int FrameAt(double seconds)
    {
        double t = 0;
        for (var i = 0; i < Frames.Count; i++)
        {
            if (t >= seconds - 1e-9)
            {
                return i;
            }

            t += Frames[i];
        }

        return Frames.Count;
    }

    public byte[] ToBytes()
    {
        Check = "";
        Check = Digest(JsonSerializer.SerializeToUtf8Bytes(this, Json));
        return JsonSerializer.SerializeToUtf8Bytes(this, Json);
    }

    /// <summary>Largest file read as a replay.</summary>
    public const long MaxBytes = 64L << 20;

    /// <summary>Reads a replay; anything but a whole, checked file of our format throws <see cref="ReplayFileException"/>.</summary>
    public static ReplayFile Read(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || (!File.Exists(path) && !Directory.Exists(path)))
        {
            throw new ReplayFileException(ReplayProblem.Missing, $"{path}: no such replay file");
        }

        byte[] bytes;
        try
        {
            // Only a regular file under the cap: a FIFO or a device must neither hang nor flood us.
            bytes = BoundedFile.ReadAllBytes(path, MaxBytes);
        }
        catch (InvalidDataException e)
        {
            throw new ReplayFileException(ReplayProblem.Corrupt, $"{path}: not a replay ({e.Message})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException(ReplayProblem.Corrupt, $"{path}: cannot be read ({e.Message})");
        }

        return Parse(bytes, path);
    }

    public static ReplayFile Parse(byte[] bytes, string name)
    {
        ReplayFile? file;
        try
        {
            file = JsonSerializer.Deserialize<ReplayFile>(bytes, Json);
        }
        catch (JsonException)
        {
            throw new ReplayFileException(ReplayProblem.Corrupt, $"{name}: corrupt or truncated replay");
        }

        if (file == null)
        {
            throw new ReplayFileException(ReplayProblem.Corrupt, $"{name}: corrupt or truncated replay");
        }

        if (file.Format != CurrentFormat)
        {
            throw new ReplayFileException(ReplayProblem.OtherVersion, $"{name}: replay format {file.Format}, this game reads format {CurrentFormat}");
        }

        var check = file.Check;
        try
        {
            file.Unpack();
        }
        catch (FormatException)
        {
            throw new ReplayFileException(ReplayProblem.Corrupt, $"{name}: corrupt replay data");
        }

        file.Check = "";
        var digest = Digest(JsonSerializer.SerializeToUtf8Bytes(file, Json));
        file.Check = check;
        if (!string.Equals(digest, check, StringComparison.Ordinal))
        {
            throw new ReplayFileException(ReplayProblem.Corrupt, $"{name}: corrupt replay (checksum mismatch)");
        }

        if (file.Game != CurrentGame)
        {
            throw new ReplayFileException(ReplayProblem.OtherVersion, $"{name}: recorded by game version {file.Game}, this is {CurrentGame}; not played");
        }

        return file;
    }

    private void Unpack()
    {
        Frames.Clear();
        Inputs.Clear();
        Hashes.Clear();
        Track.Clear();
        Devices.Clear();
        Each(_frames, 4, s => Frames.Add(BinaryPrimitives.ReadSingleLittleEndian(s)));
        Each(_inputs, InputBytes, s => Inputs.Add(new VehicleInputFrame(
            BinaryPrimitives.ReadSingleLittleEndian(s),
            BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[8..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[12..]),
            (VehicleInputFlags)s[16])));
        Each(_hashes, 8, s => Hashes.Add(BinaryPrimitives.ReadUInt64LittleEndian(s)));
        Each(_track, PoseBytes, s => Track.Add(new ReplayPose(
            BinaryPrimitives.ReadSingleLittleEndian(s),
            new(BinaryPrimitives.ReadSingleLittleEndian(s[4..]), BinaryPrimitives.ReadSingleLittleEndian(s[8..]), BinaryPrimitives.ReadSingleLittleEndian(s[12..])),
            new(BinaryPrimitives.ReadSingleLittleEndian(s[16..]), BinaryPrimitives.ReadSingleLittleEndian(s[20..]), BinaryPrimitives.ReadSingleLittleEndian(s[24..]), BinaryPrimitives.ReadSingleLittleEndian(s[28..])))));
        Each(_devices, DeviceBytes, s => Devices.Add(ReadDevice(s)));
        _frames = _inputs = _hashes = _track = _devices = null;
    }

    private delegate void SpanReader(ReadOnlySpan<byte> item);

    private delegate void SpanWriter(Span<byte> item, int index);

    private static void Each(string? base64, int size, SpanReader read)
    {
        var bytes = Convert.FromBase64String(base64 ?? "");
        if (bytes.Length % size != 0)
        {
            throw new FormatException("partial record");
        }

        for (var i = 0; i < bytes.Length; i += size)
        {
            read(bytes.AsSpan(i, size));
        }
    }

    private static string Pack(int length, SpanWriter write, int size)
    {
        var bytes = new byte[length];
        for (var i = 0; i * size < length; i++)
        {
            write(bytes.AsSpan(i * size, size), i);
        }

        return Convert.ToBase64String(bytes);
    }

    private void WriteInput(Span<byte> s, int i)
    {
        var f = Inputs[i];
        BinaryPrimitives.WriteSingleLittleEndian(s, f.Throttle);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], f.Brake);
        BinaryPrimitives.WriteSingleLittleEndian(s[8..], f.Steer);
        BinaryPrimitives.WriteSingleLittleEndian(s[12..], f.Handbrake);
        s[16] = (byte)f.Flags;
    }

    private void WritePose(Span<byte> s, int i)
    {
        var p = Track[i];
        BinaryPrimitives.WriteSingleLittleEndian(s, p.Time);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], p.Position.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[8..], p.Position.Y);
        BinaryPrimitives.WriteSingleLittleEndian(s[12..], p.Position.Z);
        BinaryPrimitives.WriteSingleLittleEndian(s[16..], p.Rotation.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[20..], p.Rotation.Y);
        BinaryPrimitives.WriteSingleLittleEndian(s[24..], p.Rotation.Z);
        BinaryPrimitives.WriteSingleLittleEndian(s[28..], p.Rotation.W);
    }

    private void WriteDevice(Span<byte> s, int i)
    {
        var d = Devices[i];
        var f = d.Input;
        BinaryPrimitives.WriteInt32LittleEndian(s, d.Frame);
        BinaryPrimitives.WriteUInt128LittleEndian(s[4..], f.Keys);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], f.Buttons);
        ReadOnlySpan<float> floats = [f.LeftX, f.LeftY, f.RightX, f.RightY, f.LeftTrigger, f.RightTrigger, f.Pointer.X, f.Pointer.Y];
        for (var k = 0; k < floats.Length; k++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(s[(22 + (k * 4))..], floats[k]);
        }

        s[54] = (byte)((f.PointerDown ? 1 : 0) | (f.GamepadConnected ? 2 : 0));
        BinaryPrimitives.WriteSingleLittleEndian(s[55..], f.Scroll);
        BinaryPrimitives.WriteUInt16LittleEndian(s[59..], (ushort)Math.Clamp(d.Width, 0, ushort.MaxValue));
        BinaryPrimitives.WriteUInt16LittleEndian(s[61..], (ushort)Math.Clamp(d.Height, 0, ushort.MaxValue));
    }

    private static ReplayDeviceFrame ReadDevice(ReadOnlySpan<byte> s)
    {
        Span<float> f = stackalloc float[8];
        for (var k = 0; k < f.Length; k++)
        {
            f[k] = BinaryPrimitives.ReadSingleLittleEndian(s[(22 + (k * 4))..]);
        }

        var input = new InputFrame(
            BinaryPrimitives.ReadUInt128LittleEndian(s[4..]),
            BinaryPrimitives.ReadUInt16LittleEndian(s[20..]),
            f[0], f[1], f[2], f[3], f[4], f[5],
            new Vector2(f[6], f[7]),
            (s[54] & 1) != 0,
            (s[54] & 2) != 0,
            BinaryPrimitives.ReadSingleLittleEndian(s[55..]));
        return new ReplayDeviceFrame(BinaryPrimitives.ReadInt32LittleEndian(s), input, BinaryPrimitives.ReadUInt16LittleEndian(s[59..]), BinaryPrimitives.ReadUInt16LittleEndian(s[61..]));
    }

    private static string Digest(byte[] json) => Convert.ToHexStringLower(SHA256.HashData(json));

    /// <summary>Seconds of the attempt itself (a town drive's, from getting in).</summary>
    public double Length => Math.Max(0, Seconds - Start);

    /// <summary>"Parking level 3, Completed in 41.2 s"; "Town drive in the Jeep, Got out after 41.2 s".</summary>
    public string Title => IsTown
        ? string.Create(CultureInfo.InvariantCulture, $"Town drive in the {VehicleCatalog.Get(Car)?.Name ?? $"car {Car}"}, {Outcome} after {Length:0.0} s")
        : string.Create(CultureInfo.InvariantCulture, $"{Mode} level {Level}, {Outcome} in {Seconds:0.0} s");

    public override string ToString() => Title;
}
