namespace Brimvale.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // An error on another thread ends the process at once; it still leaves a report first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) GameLauncher.ReportCrash(ex, Console.Error);
        };
        return GameLauncher.Run(args, Console.Out, Console.Error);
    }
}
