using Kerbside.Engine.Input;

namespace Kerbside.Game.Replays;

/// <summary>
/// A town recording's device input from <see cref="Frame"/> on (until the next change) and the
/// window size the UI was laid out for; frame -1 is the state latched just before the town's
/// first frame.
/// </summary>
public readonly record struct ReplayDeviceFrame(int Frame, InputFrame Input, int Width, int Height);
