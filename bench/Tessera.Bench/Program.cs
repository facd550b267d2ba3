using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Tessera.Bench -- --filter '*'
if (args.Length > 0 && args[0] == "--quick") Tessera.Bench.Quick.Run();
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
