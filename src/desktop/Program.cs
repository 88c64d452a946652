using Duskhand.Desktop.Hosting;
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
        return HostProgram.Run(args, Console.In, Console.Out, Console.Error, interactiveInput: !Console.IsInputRedirected);
    }
}
