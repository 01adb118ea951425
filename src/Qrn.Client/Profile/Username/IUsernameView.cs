namespace Qrn.Client.Profile.Username;

/// <summary>What the user-name change asks of the profile screen's name field.</summary>
public interface IUsernameView
{
    void SetFieldText(string text);

    /// <summary>Editing: the field takes input and the edit button hides; idle: the reverse.</summary>
    void SetEditing(bool editing);

    void ShowToast(string message);
}
