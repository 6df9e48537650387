/*
 * Exercises ImageSet, the view of one stage, against a temporary resource folder and a
 * RemoteConfigDataStore. The constructor writes tiny pictures, registers animation templates and
 * wires view and model; the stage tests then call Init for the unsolved state and, where needed,
 * SetImageAfter for the solved one. Tests that want animated objects turn on the store's switches
 * before Init. The constructor and Dispose run around every case, so each has its own folder and
 * scene. The remaining tests cover RangeFloat, PathGenerator and DirectoryUtils without the view.
 */
using System.Numerics;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.Stage;
using Xunit;

namespace DailyDoodle.Tests.Stage;

public sealed class ImageSetTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dd-imageset").FullName;
    private readonly GameFixture _fixture = new(fakeRemoteConfig: false);
    private HeadlessHost _host => _fixture.Host;
    private readonly RemoteConfigDataStore _config;
    private readonly ImageSet _view;
    private readonly Image _before;
    private readonly Image _after;
    private readonly Transform _gifs;
    private readonly ImageSetModel _model;
    /// <summary>
    /// Counts builds per template path, so a test can tell that an animation was never built rather
    /// than built and hidden.
    /// </summary>
    private readonly Dictionary<string, int> _templateBuilds = new();

    public ImageSetTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "stages"));
        // Id 5 is written as 005 in resource names, so these files and the templates below must
        // match the model's Id or Init would find nothing to load.
        foreach (var name in new[] { "005", "005_ok" })
            new Texture(2, 2).SavePng(Path.Combine(_dir, "stages", name + ".png"));
        _host.Engine.Resources = new ResourceStore(_dir);
        foreach (var path in new[] { "gifanimation/005_Before", "gifanimation/005_After" })
            _host.Engine.Resources.RegisterTemplate(path, () =>
            {
                _templateBuilds[path] = _templateBuilds.GetValueOrDefault(path) + 1;
                return new GameObject(path);
            });

        _config = new GameObject("Config").AddComponent<RemoteConfigDataStore>();
        // the store takes the thread's context on its first frame: let that be the game's, not the test runner's
        _host.Step();
        var go = new GameObject("View");
        _view = go.AddComponent<ImageSet>();
        _before = new GameObject("Before", go.Transform).AddComponent<Image>();
        _after = new GameObject("After", go.Transform).AddComponent<Image>();
        _gifs = new GameObject("Gifs", go.Transform).Transform;
        _view.Setup(_before, _after, _gifs);
        // The answer area, captions, line and guide all start inactive, so finding one active
        // later proves that the view switched it on.
        var area = new GameObject("Area", go.Transform, active: false).AddComponent<Image>();
        _model = new ImageSetModel
        {
            Id = 5,
            AnswerArea = area,
            TelopBefore = new GameObject("TelopBefore", go.Transform, active: false),
            TelopAfter = new GameObject("TelopAfter", go.Transform, active: false),
            AnswerLine = new GameObject("AnswerLine", go.Transform, active: false).AddComponent<LineRenderer>(),
            Nav = new GameObject("Nav", go.Transform, active: false),
            DistanceRange = new RangeFloat(1, 2),
        };
    }

    public void Dispose()
    {
        // The fixture goes first because its host's resource store reads from the folder that is
        // deleted next.
        _fixture.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A destroyed object can remain a child until its destruction is carried out, so those on
    /// their way out are left out of the count.
    /// </summary>
    private IEnumerable<GameObject> Gifs => _gifs.Children.Select(c => c.GameObject).Where(g => !g.IsDestroying && !g.IsDestroyed);

    [Fact]
    public void Set_up_loads_both_pictures_by_id_and_shows_the_unsolved_stage_with_an_invisible_answer()
    {
        // An alternative answer's area must be switched on and made fully transparent by Init just
        // like the main one.
        var second = new GameObject("Area_2", _before.GameObject.Transform.Parent, active: false).AddComponent<Image>();
        _model.Alternatives.Add(new AnswerChoice { Number = 2, Area = second });
        _view.Init(_model);

        Assert.Equal("stages/005", _before.Sprite?.Name);
        Assert.Equal("stages/005_ok", _after.Sprite?.Name);
        Assert.True(_before.GameObject.ActiveSelf);
        Assert.False(_after.GameObject.ActiveSelf);
        Assert.True(_model.TelopBefore.ActiveSelf);
        Assert.False(_model.TelopAfter.ActiveSelf);
        Assert.True(_model.AnswerArea.GameObject.ActiveSelf);
        Assert.Equal(new Color(0, 0, 0, 0), _model.AnswerArea.Color);
        Assert.True(second.GameObject.ActiveSelf);
        Assert.Equal(new Color(0, 0, 0, 0), second.Color);
        // Same compares references: the view hands out the model's own range, not an equal copy.
        Assert.Same(_model.DistanceRange, _view.DistanceRange);
        Assert.False(_model.Nav!.ActiveSelf);
        // No animation switch was turned on in this test, so Init must not build either template.
        Assert.Empty(_templateBuilds);
    }

    [Fact]
    public void Solving_shows_the_after_state_and_keeps_the_answer_area()
    {
        _view.Init(_model);
        // The line and the guide are switched on first; otherwise finding them inactive after
        // SetImageAfter would prove nothing.
        _view.ShowAnswerLine();
        _view.SetNavigationActiveIfNeed(true);
        _view.SetImageAfter();

        Assert.False(_before.GameObject.ActiveSelf);
        Assert.True(_after.GameObject.ActiveSelf);
        Assert.True(_model.TelopAfter.ActiveSelf);
        Assert.False(_model.TelopBefore.ActiveSelf);
        Assert.False(_model.AnswerLine!.GameObject.ActiveSelf);
        Assert.False(_model.Nav!.ActiveSelf);
        Assert.True(_model.AnswerArea.GameObject.ActiveSelf);
    }

    [Fact]
    public void Setting_the_same_stage_up_again_starts_it_unsolved_with_fresh_animated_objects()
    {
        _config.IsGifAniBeforeActive.Value = true;
        _config.IsGifAniAfterActive.Value = true;
        _view.Init(_model);
        // ToList keeps the objects of the first Init; the lazy Gifs query would otherwise be
        // evaluated later and see only their replacements.
        var first = Gifs.ToList();
        _view.SetImageAfter();

        _view.Init(_model);
        // One frame lets the pending destruction finish, so that IsDestroyed holds for the old
        // pair.
        _host.Step();

        Assert.False(_view.IsCleared);
        Assert.True(_before.GameObject.ActiveSelf);
        Assert.All(first, g => Assert.True(g.IsDestroyed));
        Assert.Equal(2, Gifs.Count());
        Assert.True(_view.GifAniBefore!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_configuration_arriving_after_success_hides_the_before_animation_and_shows_the_after_one_by_its_switch(bool afterOn)
    {
        GameServices.RemoteConfig = new FetchingRemoteConfig();
        _config.IsGifAniBeforeActive.Value = true;
        _config.IsGifAniAfterActive.Value = true;
        _view.Init(_model);
        _view.SetImageAfter();
        // Showing the before animation again by hand means that only the arriving configuration
        // can be what hides it in the end.
        _view.GifAniBefore!.SetActive(true);
        // Changed after SetImageAfter, so with false the after animation, switched on until now,
        // has to be hidden by the later update.
        _config.IsGifAniAfterActive.Value = afterOn;

        // Runs frames until the store reports the fetch, failing if that takes longer than the
        // limit of 2; the three further frames give the view time to react.
        Assert.True(_host.RunUntil(() => _config.IsAlreadyFetched, 2));
        _host.Step(3);

        Assert.False(_view.GifAniBefore.ActiveSelf);
        Assert.Equal(afterOn, _view.GifAniAfter!.ActiveSelf);
    }

    /// <summary>
    /// Both ends count as inside, while 0.999 and 3.001 fall just out. With 3 as Min and 1 as Max,
    /// the value 2 is below Min and is refused; the ends are not swapped.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 1f, true)]
    [InlineData(1f, 3f, 3f, true)]
    [InlineData(1f, 3f, 0.999f, false)]
    [InlineData(1f, 3f, 3.001f, false)]
    [InlineData(3f, 1f, 2f, false)] // Min above Max holds nothing
    public void Range_holds_both_ends(float min, float max, float value, bool inside) =>
        Assert.Equal(inside, new RangeFloat(min, max).IsInner(value));

    /// <summary>
    /// Short ids are padded with zeros and long ones are not cut. Pictures mark the solved state
    /// with _ok and leave the unsolved one bare, while animations name both states.
    /// </summary>
    [Theory]
    [InlineData(7, "007")]
    [InlineData(123, "123")]
    [InlineData(1234, "1234")]
    public void Paths_write_the_id_with_at_least_three_digits(int id, string text)
    {
        Assert.Equal($"stages/{text}", PathGenerator.GetPathOfMainSpritesBefore(id));
        Assert.Equal($"stages/{text}_ok", PathGenerator.GetPathOfMainSpritesAfter(id));
        Assert.Equal($"gifanimation/{text}_Before", PathGenerator.GetPathOfGifBefore(id));
        Assert.Equal($"gifanimation/{text}_After", PathGenerator.GetPathOfGifAfter(id));
        Assert.Equal($"Assets/Resources/stages/{text}_ok", PathGenerator.GetPathOfMainSpritesAfterFromAssets(id));
        Assert.Equal($"Assets/Resources/gifanimation/{text}_Before", PathGenerator.GetPathOfGifBeforeFromAssets(id));
    }

    /// <summary>
    /// Neither a nor b exists in the fresh folder, so one call has to create both levels; null on
    /// the second call means that there was nothing left to create.
    /// </summary>
    [Fact]
    public void Directory_is_created_with_its_parents_once()
    {
        var path = Path.Combine(_dir, "a", "b");
        Assert.NotNull(DirectoryUtils.SafeCreateDirectory(path));
        Assert.True(Directory.Exists(path));
        Assert.Null(DirectoryUtils.SafeCreateDirectory(path));
    }

    /// <summary>A remote configuration whose fetch succeeds at once with nothing but the defaults.</summary>
    private sealed class FetchingRemoteConfig : IRemoteConfigService
    {
        private readonly Dictionary<string, object> _defaults = new();
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
        public void SetLogLevel(RemoteConfigLogLevel level) { }
        public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
        {
            // The indexer overwrites, so setting a key again replaces its value instead of
            // throwing as Add would.
            foreach (var (k, v) in defaults) _defaults[k] = v;
            return Task.CompletedTask;
        }
        public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;
        public LastFetchStatus LastFetchStatus => LastFetchStatus.Success;
        public FetchFailureReason LastFetchFailureReason => FetchFailureReason.Error;
        public Task<bool> ActivateAsync() => Task.FromResult(true);
        /// <summary>
        /// A key that was never given a default yields the Empty value instead of an exception.
        /// </summary>
        public IConfigValue GetValue(string key) => _defaults.TryGetValue(key, out var v) ? ConfigValue.FromDefault(v) : ConfigValue.Empty;
    }
}
