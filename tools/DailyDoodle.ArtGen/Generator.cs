using SkiaSharp;

namespace DailyDoodle.ArtGen;

/// <summary>Turns every stage source into its pictures, captions and content entry.</summary>
public sealed class Generator(string repoRoot)
{
    public string SourcesDir => Path.Combine(repoRoot, "tools", "DailyDoodle.ArtGen", "sources");
    public string AssetsDir => Path.Combine(repoRoot, "assets");
    public string FontPath => Path.Combine(AssetsDir, "Resources", "fonts", "DroidSansFallbackFull.ttf");

    public Palette LoadPalette() => Palette.Load(Path.Combine(SourcesDir, "palette.txt"));

    // The game's font for kana and hanzi; the rounded Latin face fills in the letters it lacks.
    public FontSet LoadFonts() =>
        FontSet.Load(FontPath, Path.Combine(repoRoot, "tools", "DailyDoodle.ArtGen", "fonts", "Comfortaa-Bold.ttf"));

    /// <summary>
    /// Writes everything for the stages whose sources read cleanly and returns the problems of the
    /// others, so one broken file neither hides the rest of its kind nor stops the other stages.
    /// </summary>
    public List<string> Run(Palette palette, FontSet fonts, TextWriter log)
    {
        var problems = new List<string>();
        var files = Directory.GetFiles(Path.Combine(SourcesDir, "stages"), "*.stage").Order(StringComparer.Ordinal).ToList();
        var stages = new List<StageSource>();
        var answers = new Dictionary<int, AnswerLine>();
        var alternatives = new Dictionary<int, List<AnswerLine>>();
        foreach (var file in files)
        {
            try
            {
                var stage = SourceParser.Parse(file, palette);
                AnswerLine answer;
                try
                {
                    answer = AnswerLine.FromSvg(stage.AnswerPath).WithBand(Difficulty.BandOf(stage));
                    // another fair answer is as hard as the first: the day's band unless it gives its own
                    alternatives[stage.Id] = stage.Alternatives
                        .Select(a => AnswerLine.FromSvg(a.AnswerPath).WithBand(a.AreaWidth > 0 ? a.AreaWidth : answer.Band)).ToList();
                }
                catch (ArgumentException e)
                {
                    throw new SourceException(stage.File, 0, e.Message);
                }
                stages.Add(stage);
                answers[stage.Id] = answer;
            }
            catch (SourceException e)
            {
                problems.Add(e.Message);
            }
        }
        foreach (var dup in stages.GroupBy(s => s.Id).Where(g => g.Count() > 1))
            throw new SourceException(dup.First().File, 0, $"stage id {dup.Key} used twice");

        var stageDir = Path.Combine(AssetsDir, "Resources", "stages");
        var telopDir = Path.Combine(AssetsDir, "Resources", "telops");
        var renderer = new StageRenderer(palette, fonts);
        var captions = new CaptionRenderer(palette, fonts);

        var inks = new System.Collections.Concurrent.ConcurrentDictionary<(int Id, string Caption), int>();
        // Each stage is independent; rendering in parallel gives the same bytes as in order.
        Parallel.ForEach(stages, stage =>
        {
            var answer = answers[stage.Id];
            var id = $"{stage.Id:D3}";
            using (var before = renderer.Picture(stage, solved: false))
                Png.Save(before, Path.Combine(stageDir, $"{id}.png"), opaque: true);
            using (var after = renderer.Picture(stage, solved: true))
                Png.Save(after, Path.Combine(stageDir, $"{id}_ok.png"), opaque: true);
            using (var area = StageRenderer.Area(answer, answer.Band))
                Png.Save(area, Path.Combine(stageDir, $"{id}_area.png"), opaque: false);
            foreach (var (alt, n) in alternatives[stage.Id].Select((a, i) => (a, i + 2)))
            {
                using (var solved = renderer.Picture(stage, solved: true, answer: n))
                    Png.Save(solved, Path.Combine(stageDir, $"{id}_ok_{n}.png"), opaque: true);
                using var area = StageRenderer.Area(alt, alt.Band);
                Png.Save(area, Path.Combine(stageDir, $"{id}_area_{n}.png"), opaque: false);
            }
            // a picture moved to another id, or an answer taken out, must not leave its old solved pictures behind
            for (var n = alternatives[stage.Id].Count + 2; n <= SourceParser.MaxAnswers; n++)
            {
                File.Delete(Path.Combine(stageDir, $"{id}_ok_{n}.png"));
                File.Delete(Path.Combine(stageDir, $"{id}_area_{n}.png"));
            }
            foreach (var (moment, caption) in new[] { ("before", stage.Before), ("after", stage.After) })
                foreach (var (lang, text) in new[] { ("en", caption.En), ("ja", caption.Ja), ("zh", caption.Zh) })
                {
                    using var image = captions.Render(text);
                    Png.Save(image, Path.Combine(telopDir, $"{id}_{moment}_{lang}.png"), opaque: false);
                    inks[(stage.Id, $"{moment}_{lang}")] = captions.InkWidth(text);
                }
        });

        ContentFile.Write(Path.Combine(AssetsDir, "content", "stages.json"), stages.Select(s => (s, answers[s.Id], (IReadOnlyList<AnswerLine>)alternatives[s.Id])),
            (id, caption) => inks.TryGetValue((id, caption), out var w) ? w : 0);
        foreach (var s in stages)
        {
            var a = answers[s.Id];
            log.WriteLine($"{s.Id:D3} {s.Missing,-22} points {a.Points.Count,2}  L {a.Length,6:F0}  W {a.Width,4}  H {a.Height,4}  band {a.Band,3:F0}");
        }
        return problems;
    }
}
