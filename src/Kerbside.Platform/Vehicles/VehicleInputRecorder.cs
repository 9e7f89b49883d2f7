namespace Kerbside.Platform.Vehicles;

/// <summary>
/// Keeps the input of every physics step of one car, from the step it is attached on; hand the
/// frames to a <see cref="VehicleInputReplay"/> to drive a car placed the same way along the same path.
/// </summary>
public sealed class VehicleInputRecorder : IDisposable
{
    private readonly List<VehicleInputFrame> _frames = new();
    private VehicleController? _car;

    public VehicleInputRecorder(VehicleController car)
    {
        _car = car ?? throw new ArgumentNullException(nameof(car));
        car.InputStepped += OnStep;
    }

    public IReadOnlyList<VehicleInputFrame> Frames => _frames;

    public void Dispose()
    {
        if (_car != null)
        {
            _car.InputStepped -= OnStep;
            _car = null;
        }
    }

    private void OnStep(VehicleController car, VehicleInputFrame frame) => _frames.Add(frame);
}
