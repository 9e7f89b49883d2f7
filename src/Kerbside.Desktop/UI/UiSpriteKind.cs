namespace Kerbside.Desktop.UI;

/// <summary>The procedural sprites the window host draws for image sprite names.</summary>
internal enum UiSpriteKind
{
    Unknown,
    Circle,
    Ring,
    Wheel,
    Arrow,
    Pause,
    Cross,
    Check,
    Lock,
    Coin,
    Star,
    Pedal,
    Avatar,
    Portrait,
    StripesHorizontal,
    StripesVertical,
    GradientVertical,
}
