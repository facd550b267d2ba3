using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Tessera.Bench -- --filter '*'
// dotnet run -c Release --project bench/Tessera.Bench -- --server-load   (load on the game server over loopback HTTP)
if (args.Length > 0 && args[0] == "--quick") Tessera.Bench.Quick.Run();
else if (args.Length > 1 && args[0] == "--drop-loop") Tessera.Bench.DropParts.Run(int.Parse(args[1]));
else if (args.Length > 0 && args[0] == "--server-load") await Tessera.Bench.ServerLoad.RunAsync();
else if (args.Length > 0 && args[0] == "--write-probe") await Tessera.Bench.WriteProbe.RunAsync(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0);
else if (args.Length > 0 && args[0] == "--core-probe") await Tessera.Bench.CoreProbe.RunAsync();
else if (args.Length > 0 && args[0] == "--profile-probe") await Tessera.Bench.ProfileProbe.RunAsync();
else if (args.Length > 0 && args[0] == "--submit-probe") await Tessera.Bench.SubmitProbe.RunAsync();
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
