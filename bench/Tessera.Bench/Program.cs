using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Tessera.Bench -- --filter '*'
// dotnet run -c Release --project bench/Tessera.Bench -- --server-load   (load on the game server over loopback HTTP)
if (args.Length > 0 && args[0] == "--quick") Tessera.Bench.Quick.Run();
else if (args.Length > 1 && args[0] == "--drop-loop") Tessera.Bench.DropParts.Run(int.Parse(args[1]), args.Length > 3 && args[2] == "--warm-up" ? int.Parse(args[3]) : null, args.Length > 4 ? int.Parse(args[4]) : 1, args.Length > 5 ? int.Parse(args[5]) : 1000);
else if (args.Length > 1 && args[0] == "--drop-allocs") Tessera.Bench.DropAllocations.Run(int.Parse(args[1]));
else if (args.Length > 1 && args[0] == "--drop-jit") Tessera.Bench.DropJit.Run(int.Parse(args[1]), args.Length > 2 ? int.Parse(args[2]) : 0, args.Length > 3 ? int.Parse(args[3]) : 1);
else if (args.Length > 1 && args[0] == "--drop-probe") new Tessera.Game.Scripting.ScriptRunner(new Tessera.Bench.BenchGame().Host, Console.Out).Execute("drop-probe " + string.Join(" ", args.Skip(1)));
else if (args.Length > 0 && args[0] == "--server-load") await Tessera.Bench.ServerLoad.RunAsync();
else if (args.Length > 0 && args[0] == "--write-probe") await Tessera.Bench.WriteProbe.RunAsync(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0);
else if (args.Length > 0 && args[0] == "--core-probe") await Tessera.Bench.CoreProbe.RunAsync();
else if (args.Length > 0 && args[0] == "--profile-probe") await Tessera.Bench.ProfileProbe.RunAsync();
else if (args.Length > 0 && args[0] == "--submit-probe") await Tessera.Bench.SubmitProbe.RunAsync();
else if (args.Length > 0 && args[0] == "--verify-cost") Tessera.Bench.VerifyCost.Run();
else if (args.Length > 0 && args[0] == "--around-probe")
    await Tessera.Bench.AroundProbe.RunAsync(args.Length > 1 ? int.Parse(args[1]) : 1_000_000, args.Length > 2 ? int.Parse(args[2]) : 20_000);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
