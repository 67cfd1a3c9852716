using Treadfire.Engine.Core;
using Treadfire.Game.Content.Showcase;

namespace Treadfire.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Temporary entry point for trying the renderer on the showcase.
        var o = new DesktopOptions();
        var crowd = 0;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot": o.ScreenshotPath = args[++i]; break;
                case "--frames": o.Frames = long.Parse(args[++i]); break;
                case "--scale": o.ScreenshotScale = float.Parse(args[++i]); break;
                case "--crowd": crowd = int.Parse(args[++i]); break;
                case "--uncapped": o.Uncapped = true; break;
                case "--stats": o.ReportStats = true; break;
                case "--no-msaa": o.NoMsaa = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
            }
        }
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        rt.Scenes.AddExtra("showcase", s => { ShowcaseScene.BuildWorld(s); if (crowd > 0) ShowcaseScene.AddCrowd(s, crowd); });
        rt.Scenes.LoadImmediately("showcase");
        return DesktopHost.Run(rt, null, o, Array.Empty<IOverlayDrawer>());
    }
}
