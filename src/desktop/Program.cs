using Duskhand.Desktop.Hosting;
using Duskhand.Desktop.Startup;
using TALMOR.Duskhand;

namespace Duskhand.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Boot.FirstScene = static engine =>
        {
            GameContent.Register(engine);
            return SceneNames.MenuScene;
        };
        // A failure on another thread ends the process: it still leaves a report and saves what the player has.
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
        {
            if (e.ExceptionObject is not Exception crash) return;
            Console.Error.WriteLine(CrashReporter.Report(crash, null));
            Environment.Exit(HostProgram.Failure);
        };
        return HostProgram.Run(args, Console.In, Console.Out, Console.Error, interactiveInput: !Console.IsInputRedirected);
    }
}
