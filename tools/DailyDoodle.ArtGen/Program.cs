using DailyDoodle.ArtGen;
using DailyDoodle.ArtGen.Audio;
using DailyDoodle.ArtGen.Rewards;

// Usage: DailyDoodle.ArtGen <repo root> [--check] [--only=stages|rewards|audio] [--contact-sheet FILE] [--room]
// Regenerates the stage pictures, captions and assets/content/stages.json, the reward
// pictures with their content files, and the music and sound effects; then checks the stages.
// --check only checks what is already on disk; --only limits the run to one family;
// --contact-sheet also draws every stage's before/after pair in day order into FILE;
// --room prints each stage's room for error (band, box growth, length) in day order.
var checkOnly = args.Contains("--check");
var sheetAt = Array.IndexOf(args, "--contact-sheet");
string? sheet = null;
if (sheetAt >= 0)
{
    if (sheetAt + 1 >= args.Length || args[sheetAt + 1].StartsWith("--"))
    {
        Console.Error.WriteLine("--contact-sheet takes the file to write");
        return 2;
    }
    sheet = Path.GetFullPath(args[sheetAt + 1]);
    args = [.. args.Where((_, i) => i != sheetAt && i != sheetAt + 1)];
}
var only = args.FirstOrDefault(a => a.StartsWith("--only="))?["--only=".Length..];
if (only is not (null or "stages" or "rewards" or "audio"))
{
    Console.Error.WriteLine($"--only takes stages, rewards or audio, not '{only}'");
    return 2;
}
var root = Path.GetFullPath(args.FirstOrDefault(a => !a.StartsWith("--")) ?? ".");
var generator = new Generator(root);
if (!Directory.Exists(generator.SourcesDir))
{
    Console.Error.WriteLine($"no sources under {generator.SourcesDir}; pass the repository root");
    return 2;
}

try
{
    if (!checkOnly && only is null or "rewards")
        RewardArt.Generate(root);
    if (only == "rewards")
        return 0;
    if (!checkOnly && only is null or "audio")
    {
        BgmSynth.Generate(root);
        SfxSynth.Generate(root);
    }
    if (only == "audio")
        return 0;

    var palette = generator.LoadPalette();
    using var fonts = generator.LoadFonts();
    var problems = checkOnly ? [] : generator.Run(palette, fonts, Console.Out);

    var checker = new ContentChecker(generator.AssetsDir, palette, fonts);
    checker.Run();
    problems.AddRange(checker.Errors);
    foreach (var w in checker.Warnings)
        Console.WriteLine($"warning: {w}");
    foreach (var e in problems)
        Console.Error.WriteLine($"error: {e}");
    if (args.Contains("--room"))
        checker.WriteRoom(Console.Out);
    if (sheet is not null)
    {
        new ContactSheet(generator.AssetsDir, palette, fonts).Write(sheet);
        Console.WriteLine($"contact sheet written to {sheet}");
    }
    Console.WriteLine(problems.Count == 0 ? "check passed" : $"check failed: {problems.Count} problem(s)");
    return problems.Count == 0 ? 0 : 1;
}
catch (SourceException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}
