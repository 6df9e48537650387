using DailyDoodle.ArtGen;
using DailyDoodle.ArtGen.Audio;
using DailyDoodle.ArtGen.Rewards;

// Usage: DailyDoodle.ArtGen <repo root> [--check] [--only=stages|rewards|audio]
// Regenerates the stage pictures, captions and assets/content/stages.json, the reward
// pictures with their content files, and the music and sound effects; then checks the stages.
// --check only checks what is already on disk; --only limits the run to one family.
var checkOnly = args.Contains("--check");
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
    if (!checkOnly)
        generator.Run(palette, fonts, Console.Out);

    var checker = new ContentChecker(generator.AssetsDir, palette, fonts);
    var ok = checker.Run();
    foreach (var w in checker.Warnings)
        Console.WriteLine($"warning: {w}");
    foreach (var e in checker.Errors)
        Console.Error.WriteLine($"error: {e}");
    Console.WriteLine(ok ? "check passed" : $"check failed: {checker.Errors.Count} problem(s)");
    return ok ? 0 : 1;
}
catch (SourceException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}
