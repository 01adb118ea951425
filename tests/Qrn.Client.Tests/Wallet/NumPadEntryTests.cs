using Qrn.Client.Wallet;
using Qrn.Engine.Core;

namespace Qrn.Client.Tests.Wallet;

public sealed class NumPadEntryTests
{
    private readonly EngineLog _log = new();
    private readonly List<string> _reports = [];

    private NumPadEntry Pad()
    {
        var pad = new NumPadEntry(_log);
        pad.Initialize(_reports.Add);
        return pad;
    }

    /// <summary>Keys as typed: digits, '.' for the period key, '<' for backspace.</summary>
    private static void Type(NumPadEntry pad, string keys)
    {
        foreach (var key in keys)
        {
            switch (key)
            {
                case '.': pad.OnClick_PeriodButton(); break;
                case '<': pad.OnClick_Backspace(); break;
                default: pad.OnClick_NumberButton(key - '0'); break;
            }
        }
    }

    [Theory]
    [InlineData("", "0")]
    [InlineData(".", "0")]               // the period needs two characters before it
    [InlineData("5.", "5")]
    [InlineData("55.", "55.")]           // reported as typed, period last
    [InlineData("12345678", "1234567.8")] // the eighth digit brings the period, moved to index 7
    [InlineData("123456789", "1234567.89")]
    [InlineData("1234567890", "1234567.89")] // any further digit is ignored
    [InlineData("12.3", "12.3")]
    [InlineData("12.34", "12.34")]
    [InlineData("12.345", "123.45")]     // typing on behind two decimals moves the point right
    [InlineData("12.345<", "123.4")]     // backspace does not move the point back
    [InlineData("05.50", "05.50")]       // how 5.50 is typed
    [InlineData("1<", "0")]
    [InlineData("12..3", "12.3")]        // a second period is ignored
    public void Keys_build_the_text(string keys, string expected)
    {
        var pad = Pad();
        Type(pad, keys);
        Assert.Equal(expected, pad.Value);
    }

    [Fact]
    public void Every_accepted_key_reports_once_and_ignored_keys_report_nothing()
    {
        var pad = Pad();
        Assert.Equal(["0"], _reports);
        Type(pad, "<.5.");                  // backspace on empty, period on empty, period on "5": ignored
        Assert.Equal(["0", "5"], _reports);
        Type(pad, "5<<");
        Assert.Equal(["0", "5", "55", "5", "0"], _reports);
        Type(pad, "123456789");
        var before = _reports.Count;
        pad.OnClick_NumberButton(1);
        Assert.Equal(before, _reports.Count);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void A_digit_out_of_range_is_logged_and_ignored(int digit)
    {
        var pad = Pad();
        pad.OnClick_NumberButton(digit);
        Assert.Equal(["0"], _reports);
        Assert.True(_log.Contains(LogLevel.Error, "Number value is out of range - " + digit));
    }

    [Theory]
    [InlineData("12.34", 12.34)]
    [InlineData("55.", 55)]
    [InlineData("1234567.89", 1234567.89)]
    [InlineData("0", 0)]
    public void The_text_reads_as_an_amount_whatever_the_culture(string text, double expected)
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.True(NumPadEntry.TryParseAmount(text, out var amount));
            Assert.Equal((decimal)expected, amount);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }
}
