using Duskhand.Desktop.Hosting;

namespace Duskhand.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        HostProgram.Run(args, Console.In, Console.Out, Console.Error, interactiveInput: !Console.IsInputRedirected);
}
