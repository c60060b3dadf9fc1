/*
 * Picks one bench by the first argument and gives its exit code back to the shell. The fuzz,
 * save-share, frames and steady runs supply their own code, the probes and the size print return
 * 0, and an unknown frames option returns 2. An argument list that matches no branch goes
 * unchanged to BenchmarkDotNet, which looks for benchmark classes in this assembly. Numbers are
 * parsed with the invariant culture, so a decimal point reads the same under every locale.
 */
using BenchmarkDotNet.Running;

namespace Quillorn.Bench;

public static class Program
{
    /// <summary>
    /// dotnet run -c Release --project bench/Quillorn.Bench -- --job short --filter '*' | --size | --flight [TYPE] | --bots [N]
    /// | --steady MODE [TYPE] [SECONDS] (MODE also airdefence) | --frames menu|flight|campaign|airfight|airdefence [--count N] [--plane TYPE] [--msaa on|off] | --fuzz [N [SEED]] | --save-share [N] | --save-loop DIR [--check]
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--fuzz")
            return SaveFuzz.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 11000,
                args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1);
        if (args.Length > 0 && args[0] == "--save-share")
            return SaveShare.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 400);
        if (args.Length > 1 && args[0] == "--save-loop")
        {
            SaveTorture.SaveLoop(args[1], checkOnly: args.Length > 2 && args[2] == "--check");
            return 0;
        }
        if (args.Length > 1 && args[0] == "--frames")
        {
            int count = 1500;
            string? plane = null;
            bool? msaa = null;
            // Options come as name and value pairs after the mode, so i steps by two; a last word
            // without a partner ends the loop unread.
            for (int i = 2; i + 1 < args.Length; i += 2)
            {
                switch (args[i])
                {
                    // Fewer than 100 frames are raised to 100, so --count 20 measures 100.
                    case "--count": count = Math.Max(100, int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture)); break;
                    case "--plane": plane = args[i + 1]; break;
                    // Every word but "on" means off; without the option msaa stays null.
                    case "--msaa": msaa = args[i + 1] == "on"; break;
                    default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
                }
            }
            return FrameBench.Run(args[1], count, plane, msaa);
        }
        if (args.Length > 1 && args[0] == "--steady")
        {
            // --whole is taken out first, so it may stand anywhere after the mode without shifting
            // TYPE and SECONDS; SECONDS can only follow a TYPE.
            var rest = args.Skip(2).Where(a => a != "--whole").ToArray();
            return SteadyBench.Run(args[1], rest.Length > 0 ? rest[0] : null,
                rest.Length > 1 ? double.Parse(rest[1], System.Globalization.CultureInfo.InvariantCulture) : 60, whole: args.Contains("--whole"));
        }
        if (args.Length > 0 && args[0] == "--size")
        {
            var text = Core.DataManager.ConvertToJson(Settings.Samples.ProgressedSave.Build());
            Console.WriteLine($"{System.Text.Encoding.UTF8.GetByteCount(text)} bytes");
            return 0;
        }
        if (args.Length > 0 && args[0] == "--campaign")
        {
            CampaignProbe.Run(args.Length > 1 ? args[1] : "SPAD_S7");
            return 0;
        }
        if (args.Length > 0 && args[0] == "--bots")
        {
            BotProbe.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10);
            return 0;
        }
        if (args.Length > 0 && args[0] == "--flight")
        {
            FlightProbe.Run(args.Length > 1 ? args[1] : "BF109");
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
