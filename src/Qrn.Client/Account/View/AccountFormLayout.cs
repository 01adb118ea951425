using System.Numerics;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Account.View;

/// <summary>The building blocks the account forms share: a captioned field and the stack a checklist fills.
/// Positions are from the top of the popup body.</summary>
internal static class AccountFormLayout
{
    public const float FieldHeight = 50f;
    public const int EmailLimit = 254;
    // Room beyond the rules' longest lengths, so an over-long entry shows its failing row instead of being cut to fit.
    public const int PasswordLimit = 64;
    public const int UsernameLimit = 64;

    private static readonly Vector2 Top = new(0.5f, 1f);

    public static TextField Field(GameObject body, string caption, string placeholder, float x, float top, float width, ContentType type, int limit)
    {
        UiKit.Text(body, caption + " Caption", caption, Top, new Vector2(x, top - 15), new Vector2(width, 30), 20f, TextAlignment.Left, UiKit.MutedText);
        return TextInput.Build(body, caption, placeholder, Top, new Vector2(x, top - 30 - FieldHeight / 2), new Vector2(width, FieldHeight), type, limit);
    }

    /// <summary>A captioned password field with its show-password toggle.</summary>
    public static TextField PasswordField(GameObject body, string caption, string placeholder, float x, float top, float width)
    {
        var field = Field(body, caption, placeholder, x, top, width, ContentType.Password, PasswordLimit);
        ShowPasswordToggle.Build(field);
        return field;
    }

    /// <summary>The checklist under the field whose block starts at <paramref name="fieldTop"/>; its rows stack
    /// downwards.</summary>
    public static T Checklist<T>(GameObject body, string caption, float x, float fieldTop, float width) where T : Component, new()
    {
        var rect = body.CreateRect(caption + " Checklist");
        rect.Place(Top, new Vector2(x, fieldTop - 30 - FieldHeight - 8), new Vector2(width, 0), new Vector2(0.5f, 1f));
        var stack = rect.Add<VerticalStack>();
        stack.Spacing = 2f;
        return rect.GameObject.AddComponent<T>();
    }
}
