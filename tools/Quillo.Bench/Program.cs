namespace Quillo.Bench;

/// <summary>Benchmarks, one per mode: <c>dotnet run -c Release --project tools/Quillo.Bench -- engine</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "engine":
                return EngineBench.Run();
            default:
                Console.Error.WriteLine("usage: Quillo.Bench engine");
                return 2;
        }
    }
}
