using Qrn.Client.UI.Symbols;
using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments.View;

/// <summary>The theme a screen's currency artwork follows; its followers hear every change.</summary>
public sealed class CurrencyThemeSwitcher : Component
{
    public CurrencyType CurrentTheme { get; private set; } = CurrencyType.Cash;

    public event Action<CurrencyType>? onThemeSwitch;

    public void SetTheme(CurrencyType theme)
    {
        CurrentTheme = theme;
        onThemeSwitch?.Invoke(theme);
    }

    protected override void OnDestroy() => onThemeSwitch = null;
}

/// <summary>
/// Currency artwork: the salt picture for salt and salt crystals, the cash one for cash. With a switcher it follows
/// the switcher's theme; without one it changes only when told (list entries, the match-end reward).
/// </summary>
public sealed class CurrencyThemeUI : Component
{
    private CurrencyThemeSwitcher? _subscribed;

    public CurrencyThemeSwitcher? themeSwitcher { get; set; }
    public ISprite? salt { get; set; }
    public ISprite? cash { get; set; }
    public Image? target { get; set; }

    /// <summary>Adds the artwork to an image, with the shared currency icons.</summary>
    public static CurrencyThemeUI On(Image target, CurrencyThemeSwitcher? switcher = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var symbols = QRNUniverseSymbolsLibrary.FromSprites(target.Engine.Sprites, target.Engine.Log);
        var theme = new CurrencyThemeUI { salt = symbols.salt, cash = symbols.gold, target = target, themeSwitcher = switcher };
        target.GameObject.AddComponent(theme);
        return theme;
    }

    public void SetTheme(CurrencyType type)
    {
        Engine.Log.Info("Set theme " + type);
        if (target is null)
            return;
        switch (type)
        {
            case CurrencyType.Salt or CurrencyType.SaltCrystals:
                target.Sprite = salt;
                break;
            case CurrencyType.Cash:
                target.Sprite = cash;
                break;
        }
    }

    protected override void Awake()
    {
        if (themeSwitcher is null)
            return;
        _subscribed = themeSwitcher;
        _subscribed.onThemeSwitch += SetTheme;
        SetTheme(_subscribed.CurrentTheme);
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
            _subscribed.onThemeSwitch -= SetTheme;
        _subscribed = null;
    }
}
