using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>
/// The one path by which the interface reports that a control was used or pointed at, so that something can
/// answer it (the game plays a click or hover sound). A button reports its click, a toggle its flip, and a
/// hovering mouse the control it moves onto; each with the control's <see cref="Selectable.feedback"/> name, and
/// nothing for a control whose name is empty. There is at most one <see cref="listener"/>: a component sets itself
/// while enabled. The listener is static because the event system is; a world reset clears it.
/// </summary>
public static class UiFeedback
{
    /// <summary>What the report is about.</summary>
    public enum Cue { Press, Hover }

    public interface IListener
    {
        void OnUiFeedback(Selectable control, Cue cue, string name);
    }

    public static IListener? listener { get; set; }

    internal static void Report(Selectable control, Cue cue)
    {
        var l = listener;
        if (l == null || control.feedback.Length == 0) return;
        try { l.OnUiFeedback(control, cue, control.feedback); }
        catch (Exception ex) { HookExceptions.Report("UI feedback", ex, control.gameObject.name); }
    }
}
