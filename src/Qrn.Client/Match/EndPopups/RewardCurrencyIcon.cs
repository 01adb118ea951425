using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;

namespace Qrn.Client.Match.EndPopups;

/// <summary>The currency artwork beside a prize: the salt picture for salt and crystals, the cash one for cash.</summary>
public sealed class RewardCurrencyIcon : Component
{
    public ISprite? salt { get; set; }
    public ISprite? cash { get; set; }
    public Image? target { get; set; }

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
}
