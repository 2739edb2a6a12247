using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>Maps play time to clip time by wrap mode, and finds the events a stretch of play time passes.</summary>
internal static class ClipTiming
{
    /// <summary>At most this many loops' events are raised in one frame; a longer jump raises those of the last loops only.</summary>
    const int MaxLoopsPerStep = 64;

    public static float LocalTime(float time, float length, WrapMode wrap)
    {
        if (length <= 0f || !float.IsFinite(time)) return 0f;
        switch (wrap)
        {
            case WrapMode.Loop:
                // Exactly at the end of a pass show the end pose, not the start of the next one.
                if (time > 0f && time % length == 0f) return length;
                return Mathf.Repeat(time, length);
            case WrapMode.PingPong:
                return Mathf.PingPong(time, length);
            default:
                return Math.Clamp(time, 0f, length);
        }
    }

    /// <summary>
    /// Adds to <paramref name="into"/>, in time order, the events passed while play time went forward from
    /// <paramref name="from"/> (excluded, unless <paramref name="includeStart"/>) to <paramref name="to"/> (included).
    /// Looping clips raise their events on every pass; a ping-pong clip on the way out and on the way back.
    /// </summary>
    public static void CollectEvents(AnimationClip clip, WrapMode wrap, float from, float to, bool includeStart, List<AnimationEvent> into)
    {
        var events = clip.events;
        int n = events.Count;
        if (n == 0 || !(to >= from)) return;
        float clipLength = clip.length;
        if (clipLength <= 0f || wrap is WrapMode.Once or WrapMode.ClampForever or WrapMode.Default)
        {
            for (int i = 0; i < n; i++)
            {
                float t = events[i].time;
                if ((t > from || (includeStart && t >= from)) && t <= to) into.Add(events[i]);
            }
            return;
        }

        float period = wrap == WrapMode.PingPong ? 2f * clipLength : clipLength;
        if ((to - from) / period > MaxLoopsPerStep) { from = to - MaxLoopsPerStep * period; includeStart = true; }
        int first = (int)MathF.Floor(from / period), last = (int)MathF.Floor(to / period);
        for (int c = first; c <= last; c++)
        {
            float start = c * period;
            for (int i = 0; i < n; i++)
            {
                float t = start + events[i].time;
                if (In(t, from, to, includeStart)) into.Add(events[i]);
            }
            if (wrap != WrapMode.PingPong) continue;
            for (int i = n - 1; i >= 0; i--)
            {
                float e = events[i].time;
                if (e <= 0f || e >= clipLength) continue; // the turning points are raised once, on the way out
                float t = start + period - e;
                if (In(t, from, to, includeStart)) into.Add(events[i]);
            }
        }
    }

    static bool In(float t, float from, float to, bool includeStart) => (t > from || (includeStart && t >= from)) && t <= to;
}
