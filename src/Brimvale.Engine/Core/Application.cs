using System.Reflection;

namespace Brimvale.Engine.Core;

/// <summary>Facts about the running program and the few things it can ask of its host.</summary>
public static class Application
{
    /// <summary>The game's package identifier, as the store and the maker's server know it.</summary>
    [KeptOnReset("a fact of the program, not of one simulation")]
    public static string identifier { get; set; } = "korvane.brimvale";
    /// <summary>The game's version (the build's Version, without any source-revision suffix).</summary>
    [KeptOnReset("a fact of the program, not of one simulation")]
    public static string version { get; set; } = BuildVersion();
    [KeptOnReset("a fact of the program, not of one simulation")]
    public static string productName { get; set; } = "Brimvale";
    /// <summary>The development-editor flag; the desktop build is never the editor.</summary>
    [KeptOnReset("a fact of the program, not of one simulation")]
    public static bool isEditor { get; set; }
    public static bool isFocused { get; internal set; } = true;
    public static bool quitRequested { get; private set; }
    /// <summary>Folder of the preference store and the log.</summary>
    [KeptOnReset("the installation's data folder, chosen by the program at start-up")]
    public static string persistentDataPath { get; set; } = "";
    /// <summary>Folder holding content/ (scenes, tables, texts).</summary>
    [KeptOnReset("the content folder, chosen by the program at start-up")]
    public static string contentPath { get; set; } = "content";

    /// <summary>How the host opens an outside link (a browser on the desktop; recorded in tests); true when it opened.</summary>
    [KeptOnReset("the host's way of opening links, set by the program at start-up")]
    public static Func<string, bool>? urlOpener { get; set; }
    public static string? lastOpenedUrl { get; private set; }

    /// <summary>How the host puts text on the system clipboard (the window's clipboard on the desktop; null in tests).</summary>
    [KeptOnReset("the host's clipboard, set by the program at start-up")]
    public static Action<string>? clipboardWriter { get; set; }
    /// <summary>The text last put on the clipboard through <see cref="SetClipboardText"/>.</summary>
    public static string? clipboardText { get; private set; }

    /// <summary>Puts the text on the system clipboard; false when this host has none (the text is still remembered).</summary>
    public static bool SetClipboardText(string text)
    {
        clipboardText = text ?? "";
        if (clipboardWriter == null) return false;
        try
        {
            clipboardWriter(clipboardText);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning("could not use the clipboard: " + ex.Message);
            return false;
        }
    }

    public static void Quit()
    {
        Log.Info("Application.Quit");
        quitRequested = true;
    }

    /// <summary>Opens an outside link through the host; true when the host opened it (false without a host opener).</summary>
    public static bool OpenURL(string url)
    {
        lastOpenedUrl = url;
        Log.Info("OpenURL " + url);
        if (urlOpener == null) return false;
        try { return urlOpener(url); }
        catch (Exception ex)
        {
            Log.Warning("could not open " + url + ": " + ex.Message);
            return false;
        }
    }

    static string BuildVersion()
    {
        string v = typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }

    internal static void Reset()
    {
        quitRequested = false;
        isFocused = true;
        lastOpenedUrl = null;
        clipboardText = null;
    }
}
