namespace Lintas.Desktop;

/// <summary>Entry point: parses the options, then runs the game window. Exit codes: 0 done, 2 bad options, 3 no window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Lintas: {error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(DesktopOptions.HelpText);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.HelpText);
            return 0;
        }
        // a full blocking collection mid-drive is a visible stall; let the old generation be swept in the background
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        // compile the game while the splash and home screens are up, not in the middle of the first drive
        Lintas.Platform.Core.CodeWarmup.Start(typeof(Program).Assembly, typeof(Lintas.Game.World.MapManager).Assembly,
            typeof(Lintas.Platform.Core.Behaviour).Assembly, typeof(Jitter2.World).Assembly);
        return new DesktopHost(options).Run(args);
    }
}
