using Brimvale.Game.Platform;

namespace Brimvale.Game.Services;

/// <summary>Device toasts, through the desktop's toast layer.</summary>
public static class AndroidToast
{
    public const int LENGTH_SHORT = 0;
    public const int LENGTH_LONG = 1;

    /// <summary>Seconds a short toast stays, as on a phone.</summary>
    public const float ShortSeconds = 2f;

    /// <summary>Shows the text as a short toast.</summary>
    public static void ShowToastNotification(string text) => ToastQueue.Show(text, ShortSeconds);

    /// <summary>Shows nothing: the game only ever uses short toasts.</summary>
    public static void ShowToastNotification(string text, int duration) { }
}
