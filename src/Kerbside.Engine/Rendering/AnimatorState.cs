using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>A named procedural clip: poses the transform for a normalised time 0..1.</summary>
public sealed record AnimatorState(string Name, Action<Transform, float> Sample, float Length, bool Loop);
