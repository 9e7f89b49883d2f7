using Kerbside.Engine.Core;

namespace Kerbside.Game.Content;

/// <summary>
/// What a finish zone is made of: the tagged trigger, the pose the car is put in, the target
/// marker hidden at the finish, the object shown instead, the finish effect and the finish camera.
/// </summary>
public sealed record FinishParts(
    SceneObject Volume,
    Transform Pose,
    SceneObject Marker,
    SceneObject Done,
    SceneObject Effect,
    SceneObject Camera);
