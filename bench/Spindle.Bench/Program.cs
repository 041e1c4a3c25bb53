/*
 * Runs the tower-draws export when that is the first argument, otherwise the benchmarks the
 * arguments select.
 */
using BenchmarkDotNet.Running;
using Spindle.Bench;

if (args.Length > 0 && args[0] == "tower-draws") return TowerDraws.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
