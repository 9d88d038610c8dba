/*
 * Hands the command line to BenchmarkDotNet, which selects this assembly's benchmarks to run.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Ludo.Bench.Protocol.FrameBenchmarks).Assembly).Run(args);
