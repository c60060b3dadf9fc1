using BenchmarkDotNet.Running;

namespace Quillorn.Bench;

public static class Program
{
    /// <summary>dotnet run -c Release --project bench/Quillorn.Bench -- --job short --filter '*' | --size | --flight [TYPE]</summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--size")
        {
            var text = Core.DataManager.ConvertToJson(Settings.Samples.ProgressedSave.Build());
            Console.WriteLine($"{System.Text.Encoding.UTF8.GetByteCount(text)} bytes");
            return;
        }
        if (args.Length > 0 && args[0] == "--flight")
        {
            FlightProbe.Run(args.Length > 1 ? args[1] : "BF109");
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
