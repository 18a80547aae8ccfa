/*
 * Pins the short texts that CashFormat makes from amounts: Format takes a float and shortens from
 * 1000, Treasure takes an int and shows it whole up to 9999. Further tests switch the thread's
 * culture and check that these and three other label makers still write the same characters. Each
 * such test puts the culture back in a finally block, since a failed assertion would otherwise
 * leave it set for whatever runs next on the thread.
 */
using System.Globalization;

namespace Game.Tests.Core;

public class CashFormatTests
{
    /// <summary>
    /// Each division by 1000 moves one suffix along K, M, B, T, Q: 2500000 becomes 2500, then 2.5,
    /// so two divisions give "2.5M".
    /// </summary>
    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(999f, "999.0")]
    [InlineData(1000f, "1.0K")]
    [InlineData(1500f, "1.5K")]
    [InlineData(2500000f, "2.5M")]
    [InlineData(999950f, "1000.0K")] // 999.95 after one division, rounded only when written
    [InlineData(2147483647f, "2.1B")]
    [InlineData(3.2e12f, "3.2T")]
    [InlineData(4.5e15f, "4.5Q")]
    [InlineData(7e18f, "7000.0Q")] // five divisions at most
    [InlineData(-2500f, "-2500.0")] // a negative value is never divided
    [InlineData(12.34f, "12.3")]
    public void Wallet_format(float cash, string shown)
    {
        Assert.Equal(shown, CashFormat.Format(cash));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void Wallet_format_never_uses_a_comma(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal("1.5K", CashFormat.Format(1500f));
            Assert.Equal("999.0", CashFormat.Format(999f));
            Assert.Equal("2.5M", CashFormat.Format(2500000f));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The unit is chosen before rounding: 999999 is below a million, so it is 999.999 thousand and
    /// is written "1000.0K".
    /// </summary>
    [Theory]
    [InlineData(220, "220")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10.0K")]
    [InlineData(999999, "1000.0K")]
    [InlineData(1000000, "1.0M")]
    [InlineData(999999999, "1000.0M")]
    [InlineData(1000000000, "1.0B")]
    public void Treasure_format_borders(int value, string shown)
    {
        Assert.Equal(shown, CashFormat.Treasure(value));
    }

    /// <summary>
    /// The game runs without the system's cultures, so every number it shows must read as the invariant
    /// culture writes it whatever the player's culture is: no other digits, signs or separators.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("sv-SE")] // its minus sign is not the hyphen
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    [InlineData("hi-IN")]
    [InlineData("tr-TR")]
    public void Every_number_the_player_sees_reads_the_same_in_any_culture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal(["0", "7", "-5", "1234", "9999", "12.5K"], new[] { 0, 7, -5, 1234, 9999, 12500 }.Select(CashFormat.Treasure));
            Assert.Equal(["0.0", "-2500.0", "1.5K"], new[] { 0f, -2500f, 1500f }.Select(CashFormat.Format));
            // Seconds are rounded, not cut (59.6 gives 01:00), and minutes run on past an hour:
            // 3665 = 61 * 60 + 5.
            Assert.Equal(["00:00", "01:00", "61:05"], new[] { 0.2f, 59.6f, 3665f }.Select(TimerScript.Label));
            // A negative time shows as zero; 125 = 2 * 60 + 5.
            Assert.Equal(["00:00", "02:05"], new[] { -3, 125 }.Select(TicketCollectorPersonForStall.FormatTime));
            // Unlike the wallet texts, prices have two decimals once shortened and none below
            // that.
            Assert.Equal(["950", "12.50K", "3.25M"], new[] { 950f, 12500f, 3250000f }.Select(UnlockRideTrigger_Handler.FormatScreenPrice));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Treasure_format_keeps_one_decimal_point_under_a_comma_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("9999", CashFormat.Treasure(9999));
            Assert.Equal("12.5K", CashFormat.Treasure(12500));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}
