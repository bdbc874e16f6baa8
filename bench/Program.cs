using BenchmarkDotNet.Running;
using Korvel.Bench.Match;

// Probes that time whole runs rather than one operation come first; anything else goes to BenchmarkDotNet.
switch (args.Length > 0 ? args[0] : "")
{
    case "match-frames":
        MatchFrameProbe.Run(args[1..]);
        break;
    case "reload-times":
        Korvel.Bench.Reload.ReloadProbe.Run(args[1..]);
        break;
    case "match-memory":
        MatchMemoryProbe.Run(args[1..]);
        break;
    default:
        BenchmarkSwitcher.FromAssembly(typeof(MatchFrameProbe).Assembly).Run(args);
        break;
}
