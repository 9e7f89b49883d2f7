using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// Base of the UI widgets. Each sits on an object with a <see cref="UiRect"/> (one is added if the
/// object has none when the widget comes alive) and registers itself there, so the UI system finds
/// an element's widgets without searching components every frame.
/// </summary>
public abstract class UiWidget : Behaviour
{
    private UiRect? _rect;

    /// <summary>The rectangle of this widget's object (added on first use if missing).</summary>
    public UiRect Rect
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed)
            {
                _rect = UiRect.Of(Object);
            }

            return _rect;
        }
    }

    internal UiSystem? System => Runtime.GetSystem<UiSystem>();

    internal override void CreatedInternal() => Rect.Attach(this);

    internal override void DestroyedInternal() => _rect?.Detach(this);
}
