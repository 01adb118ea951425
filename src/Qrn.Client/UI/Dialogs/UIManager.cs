using Qrn.Client.Shell;
using Qrn.Engine.Objects;

namespace Qrn.Client.UI.Dialogs;

/// <summary>
/// Opens and closes dialogs by type from their templates, at most one live dialog per type. Completions of the
/// open and close steps always arrive in a later frame than the call, so callers can configure a dialog right
/// after <see cref="OpenDialog{T}"/> returns it.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    private readonly Dictionary<Type, Type> _dialogTemplateLookup = new();
    private readonly Dictionary<Type, DialogBase> _spawnedDialogLookup = new();

    /// <summary>Parent under which dialogs are created.</summary>
    public GameObject? _dialogParent { get; set; }

    /// <summary>Dialog types whose builders are registered in the engine's templates; each type once.</summary>
    public IReadOnlyList<Type> _dialogTemplates { get; set; } = [];

    protected override void SetUp()
    {
        foreach (var template in _dialogTemplates)
        {
            if (template is null)
                continue;
            if (!_dialogTemplateLookup.TryAdd(template, template))
                throw new InvalidOperationException($"The dialog type {template.Name} is listed twice.");
        }
        base.SetUp();
    }

    public T? OpenDialog<T>(Action? onOpenComplete = null) where T : DialogBase
    {
        var type = typeof(T);
        if (!_dialogTemplateLookup.TryGetValue(type, out var template) || !Engine.Templates.Has(template))
        {
            Engine.Log.Error("No dialog found with type " + type.Name);
            return null;
        }
        if (_spawnedDialogLookup.TryGetValue(type, out var live) && (!live.IsAlive() || live is not T))
        {
            // Destroyed behind the manager's back (a scene change, a direct destroy): start afresh.
            Engine.Log.Error($"The live dialog of type {type.Name} was gone or not of that type; creating a new one.");
            _spawnedDialogLookup.Remove(type);
            if (live.IsAlive())
                live.GameObject.Destroy();
            live = null;
        }
        if (live is null)
        {
            live = (DialogBase)Engine.Templates.Instantiate(template, _dialogParent.IsAlive() ? _dialogParent : GameObject);
            _spawnedDialogLookup[type] = live;
        }
        var dialog = (T)live;
        dialog.GameObject.SetActive(true);
        dialog.GameObject.SetAsLastSibling();
        KeepStayOnTopDialogsAbove();
        dialog.OnOpen();
        _ = RunOpen(dialog, onOpenComplete);
        return dialog;
    }

    public T? GetDialog<T>() where T : DialogBase =>
        _spawnedDialogLookup.TryGetValue(typeof(T), out var live) && live.IsAlive() ? live as T : null;

    public bool CloseDialog<T>(Action? onCloseComplete = null) where T : DialogBase => CloseDialog(typeof(T), onCloseComplete);

    public bool CloseDialog(DialogBase dialog, Action? onCloseComplete) => CloseDialog(dialog.GetType(), onCloseComplete);

    public bool CloseDialog(Type dialogType, Action? onCloseComplete)
    {
        if (!_spawnedDialogLookup.TryGetValue(dialogType, out var live) || !live.IsAlive())
        {
            _spawnedDialogLookup.Remove(dialogType);
            Engine.Log.Error("No spawned dialog found with type " + dialogType.Name);
            return false;
        }
        live.OnClose();
        _spawnedDialogLookup.Remove(dialogType);
        _ = RunClose(live, onCloseComplete);
        return true;
    }

    /// <summary>The dialog is the manager's live one of its type.</summary>
    public bool IsLiveDialog(DialogBase dialog) =>
        _spawnedDialogLookup.TryGetValue(dialog.GetType(), out var live) && ReferenceEquals(live, dialog) && live.IsAlive();

    private void KeepStayOnTopDialogsAbove()
    {
        foreach (var live in _spawnedDialogLookup.Values)
        {
            if (live.IsAlive() && live.StaysOnTop)
                live.GameObject.SetAsLastSibling();
        }
    }

    private async Task RunOpen(DialogBase dialog, Action? onOpenComplete)
    {
        var frame = Engine.Time.FrameCount;
        await Animate(dialog.PlayOpenAnimation, dialog, "open");
        await LaterFrame(frame);
        if (!dialog.IsAlive())
            return;
        dialog.OnOpenComplete();
        onOpenComplete?.Invoke();
    }

    private async Task RunClose(DialogBase dialog, Action? onCloseComplete)
    {
        var frame = Engine.Time.FrameCount;
        await Animate(dialog.PlayCloseAnimation, dialog, "close");
        await LaterFrame(frame);
        if (!dialog.IsAlive())
            return;
        dialog.OnCloseComplete();
        onCloseComplete?.Invoke();
        dialog.GameObject.Destroy();
    }

    // A failing animation must not leave the dialog stuck half open or half closed.
    private async Task Animate(Func<Task> animation, DialogBase dialog, string which)
    {
        try
        {
            await animation();
        }
        catch (Exception e)
        {
            Engine.Log.Error($"The {which} animation of {dialog.GetType().Name} failed: {e}");
        }
    }

    private Task LaterFrame(long frame) => Engine.Time.FrameCount > frame ? Task.CompletedTask : Engine.Waits.NextFrame();
}
