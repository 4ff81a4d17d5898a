using CsCheck;

namespace Zelvo.TestSupport;

/// <summary>
/// A fuzz run over the same inputs on every run: <c>count</c> inputs drawn by a CsCheck generator from one fixed seed,
/// one after another. When an input fails, CsCheck shrinks it (it searches from that input's seed for smaller inputs
/// that fail too) and the test fails with the smallest one it found, printed, and the seeds that make both again.
/// </summary>
public static class FuzzSweep
{
    /// <summary>How many further inputs CsCheck tries while it shrinks a failure.</summary>
    private const int ShrinkTries = 20_000;

    /// <summary>
    /// Calls <paramref name="check"/> on <paramref name="count"/> inputs of <paramref name="gen"/> drawn from
    /// <paramref name="seed"/>; <paramref name="check"/> throws when an input fails. Runs on the calling thread only.
    /// </summary>
    public static void Run<T>(Gen<T> gen, ulong seed, int count, Action<T> check, Func<T, string>? print = null)
    {
        var pcg = new PCG(0, seed);
        for (int i = 0; i < count; i++)
        {
            string inputSeed = pcg.ToString(pcg.State);
            T input = gen.Generate(pcg, null, out _);
            try
            {
                check(input);
            }
            catch (Exception failure)
            {
                throw Shrunk(gen, check, print, $"input {i} of the sweep from seed {seed} (CsCheck seed \"{inputSeed}\")", inputSeed, failure);
            }
        }
    }

    private static Xunit.Sdk.XunitException Shrunk<T>(Gen<T> gen, Action<T> check, Func<T, string>? print, string which, string inputSeed, Exception failure)
    {
        try
        {
            // The failing input's seed goes first, so the shrinking starts from it.
            gen.Sample(check, seed: inputSeed, iter: ShrinkTries, threads: 1, print: print);
        }
        catch (CsCheckException shrunk)
        {
            return new Xunit.Sdk.XunitException($"{which} fails; the smallest failing input found:\n{shrunk.Message}", shrunk);
        }
        return new Xunit.Sdk.XunitException($"{which} failed once and passed when tried again: {failure}", failure);
    }
}
