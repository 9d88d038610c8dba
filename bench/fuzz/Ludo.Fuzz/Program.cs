using Ludo.Fuzz;

using SharpFuzz;

// One fuzz target under AFL++ (bench/fuzz/run.sh), or, with "--replay DIR", every kept input of a target once.
//
//   dotnet bin/Release/net10.0/Ludo.Fuzz.dll TARGET               (run by afl-fuzz)
//   dotnet bin/Release/net10.0/Ludo.Fuzz.dll TARGET --replay DIR
//   dotnet bin/Release/net10.0/Ludo.Fuzz.dll layers --write-seed FILE   (a login in both layers)
if (args.Length == 0 || !FuzzTargets.All.TryGetValue(args[0], out var target))
{
    Console.Error.WriteLine("targets: " + string.Join(", ", FuzzTargets.All.Keys));
    return 2;
}

if (args.Length == 3 && args[1] == "--write-seed")
{
    File.WriteAllBytes(args[2], FuzzTargets.LayeredLogin());
    return 0;
}

if (args.Length == 3 && args[1] == "--replay")
{
    foreach (string file in Directory.EnumerateFiles(args[2]))
    {
        target(File.ReadAllBytes(file));
    }
    return 0;
}

Fuzzer.OutOfProcess.Run(stream =>
{
    using var copy = new MemoryStream();
    stream.CopyTo(copy);
    target(copy.ToArray());
});
return 0;
