using System.Numerics;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Tournaments.View;

/// <summary>The controls every tournament popup shares: the close button in its corner and handlers bound once.</summary>
internal static class PopupControls
{
    /// <summary>The "X" in the body's top right corner; without a handler it dismisses the popup it sits in.</summary>
    public static Button Close(GameObject body, Action? onClick = null)
    {
        var (close, _) = UiKit.Button(body, "Close", "X", new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(52, 52), UiKit.SecondaryButton, 26f);
        if (onClick is null)
            close.GameObject.AddComponent<CloseButton>();
        else
            close.Clicked.Add(onClick);
        return close;
    }

    /// <summary>Re-opening a live popup must not attach its handler a second time.</summary>
    public static void BindOnce(Button button, Action handler)
    {
        button.Clicked.Remove(handler);
        button.Clicked.Add(handler);
    }
}
