namespace Quillo.Bench;

/// <summary>
/// Benchmarks, one per mode:
/// <code>
/// dotnet run -c Release --project tools/Quillo.Bench -- engine
/// dotnet run -c Release --project tools/Quillo.Bench -- window [--level 40b] [--rounds 5] [--size 540x960] [--game PATH] [--baseline PATH]
/// dotnet run -c Release --project tools/Quillo.Bench -- launch [--rounds 10] [--size 540x960] [--game PATH] [--baseline PATH]
/// dotnet run -c Release --project tools/Quillo.Bench -- prime DIR [--level 40b]
/// </code>
/// prime writes a data folder whose profile starts at the level, for a look at it: <c>Quillo --data-dir DIR --autoplay</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "engine":
                return EngineBench.Run();
            case "window":
                return WindowBench.Run(args[1..]);
            case "launch":
                return WindowBench.RunLaunch(args[1..]);
            case "prime" when args.Length > 1:
                return WindowBench.PrimeFolder(args[1], args[2..]);
            case BareWindow.Mode:
                return BareWindow.Run(args[1..]);
            case BareScene.Mode:
                return BareScene.Run(args[1..]);
            default:
                Console.Error.WriteLine("usage: Quillo.Bench engine | window [--level 40b] [--rounds 5] [--size 540x960] [--game PATH] [--baseline PATH] | launch [--rounds 10] [--game PATH] [--baseline PATH] | prime DIR [--level 40b]");
                return 2;
        }
    }
}
