namespace Kerbside.Platform.Vehicles;

/// <summary>
/// Drives a car through recorded frames, one per physics step from the step it took over; after
/// the last frame it lets go of the pedals and holds the handbrake.
/// </summary>
public sealed class VehicleInputReplay : IVehicleDriver
{
    private readonly VehicleInputFrame[] _frames;
    private long _first = -1;

    public VehicleInputReplay(IEnumerable<VehicleInputFrame> frames)
    {
        _frames = frames.ToArray();
    }

    public int Length => _frames.Length;

    /// <summary>Frames handed out so far.</summary>
    public int Position { get; private set; }

    public bool Finished => Position >= _frames.Length;

    public VehicleInputFrame GetInput(VehicleController vehicle, long step)
    {
        if (_first < 0)
        {
            _first = step;
        }

        var i = step - _first;
        if (i < 0 || i >= _frames.Length)
        {
            Position = _frames.Length;
            return new VehicleInputFrame(0f, 0f, 0f, 1f);
        }

        Position = (int)i + 1;
        return _frames[i];
    }
}
