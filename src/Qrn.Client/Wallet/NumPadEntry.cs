using System.Globalization;
using Qrn.Engine.Core;

namespace Qrn.Client.Wallet;

/// <summary>
/// The text the number pad builds: up to seven digits before the point and two after it. Typing on behind
/// the two decimals moves the point right, so the text always keeps two decimals once it has them. Every
/// accepted key ends with exactly one report of the text ("0" for an empty one).
/// </summary>
public sealed class NumPadEntry(EngineLog log)
{
    public const int MAX_DLR_DIGITS = 7;
    public const char Period = '.';
    public const string OutOfRangeFormat = "Number value is out of range - {0}. NumPad supports only single digit positive/zero numbers.";

    private readonly List<char> _charList = [];
    private Action<string>? _onValueChanged;

    /// <summary>The last reported text.</summary>
    public string Value { get; private set; } = "0";

    public string Text => new(_charList.ToArray());

    /// <summary>Starts a new empty text and reports it at once.</summary>
    public void Initialize(Action<string>? onValueChanged)
    {
        _charList.Clear();
        _onValueChanged = onValueChanged;
        RefreshValue();
    }

    public void OnClick_NumberButton(int digit)
    {
        if (digit is < 0 or > 9)
        {
            log.Error(string.Format(CultureInfo.InvariantCulture, OutOfRangeFormat, digit));
            return;
        }
        var hasPeriod = _charList.Contains(Period);
        if (_charList.Count >= MAX_DLR_DIGITS + (hasPeriod ? 3 : 2))
            return;
        _charList.Add((char)('0' + digit));
        if (!hasPeriod && _charList.Count >= MAX_DLR_DIGITS + 1)
            _charList.Add(Period);
        CorrectPeriodPosition();
        RefreshValue();
    }

    public void OnClick_PeriodButton()
    {
        if (_charList.Contains(Period) || _charList.Count < 2)
            return;
        _charList.Add(Period);
        CorrectPeriodPosition();
        RefreshValue();
    }

    public void OnClick_Backspace()
    {
        if (_charList.Count == 0)
            return;
        _charList.RemoveAt(_charList.Count - 1);
        RefreshValue();
    }

    private void CorrectPeriodPosition()
    {
        var at = _charList.IndexOf(Period);
        if (at < 0)
            return;
        var count = _charList.Count;
        if (at < count - 3)
        {
            _charList.RemoveAt(at);
            _charList.Insert(_charList.Count - 2, Period);
        }
        else if (at > MAX_DLR_DIGITS)
        {
            _charList.RemoveAt(at);
            _charList.Insert(MAX_DLR_DIGITS, Period);
        }
    }

    private void RefreshValue()
    {
        Value = _charList.Count == 0 ? "0" : Text;
        _onValueChanged?.Invoke(Value);
    }

    /// <summary>The pad's text as an amount, read with the invariant culture (the pad always types '.').</summary>
    public static bool TryParseAmount(string text, out decimal amount) =>
        decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out amount);
}
