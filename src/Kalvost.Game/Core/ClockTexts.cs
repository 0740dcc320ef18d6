using System.Globalization;

namespace Kalvost.Game.Core;

/// <summary>
/// The HUD clock's "minutes:seconds" texts for the first hour, made once per world so the clock's
/// tick makes no new string each second (the seconds include the 60 shown for the frame before a rollover).
/// </summary>
public sealed class ClockTexts
{
    private readonly string[] _texts = new string[60 * 61];

    public ClockTexts()
    {
        for (int m = 0; m < 60; m++)
            for (int s = 0; s <= 60; s++)
                _texts[m * 61 + s] = Format(m, s);
    }

    /// <summary>"m:s" without padding ("0:7", "12:45"); values outside the hour are formatted on demand.</summary>
    public string MinutesSeconds(int minutes, int seconds) =>
        (uint)minutes < 60 && (uint)seconds <= 60 ? _texts[minutes * 61 + seconds] : Format(minutes, seconds);

    private static string Format(int m, int s) =>
        m.ToString(CultureInfo.InvariantCulture) + ":" + s.ToString(CultureInfo.InvariantCulture);
}
