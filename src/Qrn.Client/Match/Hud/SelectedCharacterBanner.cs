using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;

namespace Qrn.Client.Match.Hud;

/// <summary>The banner of the selected unit: side colour, emblem, "Faction Name" and its description on one line.</summary>
public sealed class SelectedCharacterBanner : Component
{
    /// <summary>[0] the player-1 banner, [1] the player-2 banner.</summary>
    public IReadOnlyList<ISprite> banners { get; set; } = [];
    public Image? banner { get; set; }
    public Image? emblem { get; set; }
    public Label? characterNameLabel { get; set; }
    public Label? detailLabel { get; set; }
    public bool setColorOnce { get; private set; }

    public bool IsShown => GameObject.ActiveSelf;

    protected override void Awake() => Hide();

    public void SetDisplay(ISprite? emblemIcon, string characterDisplayName, string details)
    {
        if (emblem.IsAlive())
        {
            emblem!.Enabled = emblemIcon is not null;
            emblem.Sprite = emblemIcon;
        }

        if (characterNameLabel.IsAlive())
            characterNameLabel!.Text = characterDisplayName ?? "";
        if (detailLabel.IsAlive())
            detailLabel!.Text = OneLine(details);
    }

    /// <summary>Only the first call in the banner's life takes effect: the side never changes within a match.</summary>
    public void SetColor(bool isPlayer1)
    {
        if (setColorOnce)
            return;
        setColorOnce = true;
        int index = isPlayer1 ? 0 : 1;
        if (banner.IsAlive() && index < banners.Count)
            banner!.Sprite = banners[index];
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Every line break (CR LF, LF or CR) becomes a single space.</summary>
    public static string OneLine(string? text) =>
        (text ?? "").Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' ');
}
