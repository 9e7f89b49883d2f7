using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content;

/// <summary>
/// A built traffic light: its object, the animator that cycles red, green and yellow (and switches
/// the stop-line volumes in step), and the three volumes.
/// </summary>
public sealed record TrafficLightParts(SceneObject Root, Animator Animator, SceneObject Red, SceneObject Yellow, SceneObject Green);
