namespace Brimvale.Desktop;

public static class Program
{
    // The program's entry hands the console to the launcher, which writes only the summary line and the errors.
#pragma warning disable RS0030
    public static int Main(string[] args)
    {
        // An error on another thread ends the process at once; it still leaves a report first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) GameLauncher.ReportCrash(ex, Console.Error);
        };
        return GameLauncher.Run(args, Console.Out, Console.Error);
    }
#pragma warning restore RS0030
}
