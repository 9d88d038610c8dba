/*
 * Replays the stored fuzzing inputs, one test case per parser, with each parser's key in the
 * target table doubling as its corpus folder's name.
 */
using Ludo.Fuzz;
using Ludo.TestSupport;

namespace Ludo.Client.Tests.Fuzz;

/// <summary>Every input the fuzzers kept (bench/fuzz/corpus) goes through its parser again without a fault.</summary>
public sealed class FuzzCorpusTests
{
    public static TheoryData<string> Targets => [.. FuzzTargets.All.Keys];

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_kept_corpus_of_each_parser_is_read_without_a_fault(string target)
    {
        string corpus = Path.Combine(RepositoryFolder.Find(), "bench", "fuzz", "corpus", target);
        string[] inputs = Directory.GetFiles(corpus);

        // Without this an empty folder would pass, as the loop would check nothing.
        Assert.NotEmpty(inputs);
        foreach (string input in inputs)
        {
            // Catching the exception lets the failure name the input file.
            var fault = Record.Exception(() => FuzzTargets.All[target](File.ReadAllBytes(input)));
            Assert.True(fault is null, $"{target} faults on {Path.GetFileName(input)}: {fault}");
        }
    }
}
