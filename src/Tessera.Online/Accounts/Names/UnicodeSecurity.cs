using System.Diagnostics;

namespace Tessera.Online.Accounts.Names;

/// <summary>
/// The three Unicode tables that player names are checked and compared with, read once from the files that
/// ship inside this assembly (Unicode's own files, headers kept). <see cref="Load"/> at start-up keeps the
/// first sign-up from paying for the parse.
/// </summary>
internal static class UnicodeSecurity
{
    private static readonly Lazy<Tables> Instance = new(Read, LazyThreadSafetyMode.ExecutionAndPublication);

    public sealed record Tables(Normalizer Normalizer, Confusables Confusables, IdentifierStatus Identifiers, TimeSpan ParseTime);

    public static Tables Load() => Instance.Value;

    private static Tables Read()
    {
        var clock = Stopwatch.StartNew();
        var normalizer = new Normalizer(UnicodeFile.Lines("Normalization.txt"));
        var confusables = new Confusables(UnicodeFile.Lines("confusables.txt"));
        var identifiers = new IdentifierStatus(UnicodeFile.Lines("IdentifierStatus.txt"));
        return new Tables(normalizer, confusables, identifiers, clock.Elapsed);
    }
}
