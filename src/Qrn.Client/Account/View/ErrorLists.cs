using Qrn.Client.Account.Validation;
using Qrn.Engine.Objects;
using static Qrn.Client.Account.Validation.AccountCreationValidationUtils;

namespace Qrn.Client.Account.View;

/// <summary>
/// A live checklist under an input: <see cref="SetErrors"/> rebuilds one row per rule (in ascending order of the
/// rule's value) from the failures of the latest check.
/// </summary>
public abstract class BaseErrorList<TError> : Component where TError : struct, Enum
{
    private readonly List<InputValidationItem> _spawnedItems = [];

    /// <summary>Builds one row under the content object; by default a plain row as wide as the content.</summary>
    public Func<GameObject, InputValidationItem>? _rowTemplate { get; set; }

    /// <summary>The object the rows are stacked in; by default the list's own object.</summary>
    public GameObject? _content { get; set; }

    public IReadOnlyList<TError> _showOnlyIfFailed { get; set; } = [];

    public IReadOnlyList<TError> _exclude { get; set; } = [];

    public IReadOnlyList<InputValidationItem> SpawnedItems => _spawnedItems;

    public void SetErrors(IEnumerable<TError> errors)
    {
        ClearItems();
        foreach (var row in new Checklist<TError>(GetErrorMessage, _exclude, _showOnlyIfFailed).Rows(errors))
            ShowError(row.Error, row.Passed);
    }

    public void ClearItems()
    {
        foreach (var item in _spawnedItems)
        {
            if (!item.IsAlive())
                continue;
            // Out of the stack at once; the object itself goes at the end of the frame.
            item.GameObject.SetActive(false);
            item.GameObject.Destroy();
        }
        _spawnedItems.Clear();
    }

    protected virtual void ShowError(TError error, bool passed)
    {
        var content = Content;
        var row = _rowTemplate is null ? InputValidationItem.Build(content, RowWidth) : _rowTemplate(content);
        Add(row, GetErrorMessage(error), passed);
    }

    private protected GameObject Content => _content.IsAlive() ? _content! : GameObject;

    private protected float RowWidth => Content.GetComponent<Qrn.Engine.Ui.RectTransform>()?.SizeDelta.X ?? 400f;

    private protected void Add(InputValidationItem item, string message, bool passed)
    {
        item.Initialize(message, passed);
        _spawnedItems.Add(item);
    }

    protected abstract string GetErrorMessage(TError error);
}

public sealed class EmailErrorList : BaseErrorList<EmailValidationError>
{
    /// <summary>Builds the row for an address in use, with its login button.</summary>
    public Func<GameObject, InputValidationItem_EmailTaken>? _takenRowTemplate { get; set; }

    protected override void ShowError(EmailValidationError error, bool passed)
    {
        if (error != EmailValidationError.Taken)
        {
            base.ShowError(error, passed);
            return;
        }
        var row = _takenRowTemplate is null ? InputValidationItem_EmailTaken.BuildTaken(Content, RowWidth) : _takenRowTemplate(Content);
        Add(row, GetErrorMessage(error), passed);
    }

    protected override string GetErrorMessage(EmailValidationError error) => AccountCreationValidationUtils.GetErrorMessage(error);
}

public sealed class UsernameErrorList : BaseErrorList<UsernameValidationError>
{
    protected override string GetErrorMessage(UsernameValidationError error) => AccountCreationValidationUtils.GetErrorMessage(error);
}

public sealed class PasswordErrorList : BaseErrorList<PasswordValidationError>
{
    protected override string GetErrorMessage(PasswordValidationError error) => AccountCreationValidationUtils.GetErrorMessage(error);
}
