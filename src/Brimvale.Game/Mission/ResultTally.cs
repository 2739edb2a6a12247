using System.Collections;
using System.Globalization;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Mission;

/// <summary>
/// Plays the sum of a won mission's result card: its rows (each value text's parent) appear one after the other
/// — coins earned, kills, head shots, the total — and each value counts up from 0 to what the card already says.
/// The kill and head-shot labels get their worth ("× 10", "× 50"), so the lines add up to the total in view.
/// Runs on unscaled time, so it also plays over a paused game. Added by the mission manager to itself; a row or
/// text that is missing is skipped.
/// </summary>
public sealed class ResultTally : Behaviour
{
    /// <summary>Seconds before the first row and between rows; seconds a value takes to count up.</summary>
    const float RowGap = 0.3f, CountTime = 0.45f;

    readonly Text?[] _values = new Text?[4];
    readonly int[] _targets = new int[4];
    readonly string[] _prefixes = new string[4];

    /// <summary>Starts the tally of the four value texts with the numbers they end on (the coins line is "$" + coins).</summary>
    public void Play(Text? coins, int coinsEarned, Text? kills, int killCount, int perKill, Text? heads, int headCount, int perHead, Text? total, int totalReward)
    {
        Set(0, coins, coinsEarned, "$");
        Set(1, kills, killCount, "");
        Set(2, heads, headCount, "");
        Set(3, total, totalReward, "");
        Worth(kills, perKill);
        Worth(heads, perHead);
        StopAllCoroutines();
        for (int i = 0; i < 4; i++) Row(i)?.SetActive(false);
        StartCoroutine(Run());
    }

    void Set(int i, Text? text, int target, string prefix)
    {
        _values[i] = text;
        _targets[i] = target;
        _prefixes[i] = prefix;
    }

    GameObject? Row(int i) => _values[i] != null && _values[i]!.transform.parent != null ? _values[i]!.transform.parent!.gameObject : null;

    /// <summary>Adds " × n" to the label beside a value (once), the row's other text.</summary>
    static void Worth(Text? value, int each)
    {
        var row = value != null ? value.transform.parent : null;
        if (row == null) return;
        string suffix = " \u00d7 " + each.ToString(CultureInfo.InvariantCulture);
        foreach (var label in row.GetComponentsInChildren<Text>(true))
            if (!ReferenceEquals(label, value) && !label.text.EndsWith(suffix, StringComparison.Ordinal)) label.text += suffix;
    }

    IEnumerator Run()
    {
        for (int i = 0; i < 4; i++)
        {
            float wait = Time.unscaledTime + RowGap;
            while (Time.unscaledTime < wait) yield return null;
            var text = _values[i];
            Row(i)?.SetActive(true);
            if (text == null) continue;
            float start = Time.unscaledTime;
            int shown = -1;
            while (true)
            {
                float k = Math.Clamp((Time.unscaledTime - start) / CountTime, 0f, 1f);
                int n = (int)MathF.Round(_targets[i] * (1f - (1f - k) * (1f - k)));
                if (n != shown)
                {
                    text.text = _prefixes[i] + n.ToString(CultureInfo.InvariantCulture);
                    shown = n;
                }
                if (k >= 1f) break;
                yield return null;
            }
        }
    }
}
