using System.Globalization;

namespace Brimvale.Engine.Core;

/// <summary>
/// Texts of whole numbers, made once and handed out again: counters on the HUD and diagnostic lines show counts
/// without building a string each time. The small ones are made when the class is first used (a mission's first
/// frame); larger ones the first time they are asked for; negative and very large ones are built each time.
/// </summary>
[KeptOnReset("the texts of numbers are the same in every world")]
public static class NumberTexts
{
    const int Kept = 10000, MadeAhead = 1000;
    static readonly string[] _texts = new string[Kept];

    static NumberTexts()
    {
        for (int i = 0; i < MadeAhead; i++) _texts[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    public static string Of(int n) =>
        n >= 0 && n < Kept ? _texts[n] ??= n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);
}
