using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;

namespace Kerbside.Game.OpenWorld;

/// <summary>The enter/leave binding (Enter by default) presses whichever of the exit and enter buttons is up (exit first).</summary>
public sealed class CarDoorKey : Behaviour
{
    public UiButton? enterButton;

    public UiButton? exitButton;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (!input.Controls.Actions.Pressed(input, InputAction.EnterExit) || Runtime.GetSystem<UiSystem>() is { IsTyping: true })
        {
            return;
        }

        if (exitButton.Exists() && exitButton!.IsActiveAndEnabled)
        {
            exitButton.Click();
        }
        else if (enterButton.Exists() && enterButton!.IsActiveAndEnabled)
        {
            enterButton.Click();
        }
    }
}
