using DailyDoodle.Runtime.UI;
using SkiaSharp;

namespace DailyDoodle.Runtime;

/// <summary>Resources by path without extension (e.g. "stages/007") over a folder, plus object templates registered in code.</summary>
public sealed class ResourceStore
{
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];
    private readonly string? _root;
    private readonly Dictionary<string, Sprite?> _sprites = new();
    private readonly Dictionary<string, FontAsset?> _fonts = new();
    private readonly Dictionary<string, Func<GameObject>> _templateFactories = new();
    private readonly Dictionary<string, GameObject> _templates = new();

    public ResourceStore(string? root) => _root = root;

    public string? Root => _root;

    /// <summary>Finds the assets/Resources folder from the program's folder upwards.</summary>
    public static string? FindResourcesFolder(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (; dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The file for a resource path with one of the extensions, or null. Paths that climb out of the root are refused.</summary>
    public string? FilePath(string path, params string[] extensions)
    {
        if (_root is null || string.IsNullOrWhiteSpace(path)) return null;
        if (path.Contains("..") || Path.IsPathRooted(path)) return null;
        foreach (var ext in extensions)
        {
            var f = Path.Combine(_root, path + ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public Sprite? LoadSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var s)) return s;
        Sprite? sprite = null;
        var file = FilePath(path, PictureExtensions);
        if (file is not null)
        {
            try
            {
                var tex = Texture.Decode(File.ReadAllBytes(file));
                if (tex is not null) { tex.Name = path; sprite = new Sprite(tex, path); }
            }
            catch (Exception e) { Log.Warning($"Picture '{path}' could not be read: {e.Message}"); }
        }
        return _sprites[path] = sprite;
    }

    public Texture? LoadTexture(string path) => LoadSprite(path)?.Texture;

    /// <summary>Forgets a loaded picture and frees its pixels; later loads read the file again.
    /// Only for pictures nothing shows any more.</summary>
    public void Unload(string path)
    {
        if (_sprites.Remove(path, out var s)) s?.Texture.Dispose();
    }

    /// <summary>Pictures currently held in memory.</summary>
    public int LoadedPictureCount => _sprites.Count(p => p.Value is not null);

    public FontAsset? LoadFont(string path)
    {
        if (_fonts.TryGetValue(path, out var f)) return f;
        FontAsset? font = null;
        var file = FilePath(path, ".ttf", ".otf", ".ttc");
        if (file is not null)
        {
            var face = SKTypeface.FromFile(file);
            if (face is not null) font = new FontAsset(face, path);
        }
        return _fonts[path] = font;
    }

    public string? LoadText(string path)
    {
        var file = FilePath(path, ".txt", ".json", ".csv", ".fs", ".vs");
        return file is null ? null : File.ReadAllText(file);
    }

    /// <summary>Authored scene data from assets/content (beside assets/Resources), e.g. "stages" → stages.json.</summary>
    public string? LoadContent(string name)
    {
        var file = ContentFile(name);
        return file is not null && File.Exists(file) ? File.ReadAllText(file) : null;
    }

    /// <summary>Where the authored data <paramref name="name"/> lives (assets/content/NAME.json), whether or not it is there.</summary>
    public string? ContentFile(string name)
    {
        if (_root is null || name.Contains("..") || Path.IsPathRooted(name)) return null;
        return Path.Combine(Path.GetDirectoryName(Path.GetFullPath(_root))!, "content", name + ".json");
    }

    /// <summary>The read-only data folder assets/StreamingAssets (beside assets/Resources), or null.</summary>
    public string? StreamingAssetsFolder
    {
        get
        {
            if (_root is null) return null;
            var dir = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(_root))!, "StreamingAssets");
            return Directory.Exists(dir) ? dir : null;
        }
    }

    public byte[]? LoadBytes(string path, params string[] extensions)
    {
        var file = FilePath(path, extensions.Length == 0 ? [".bytes", ".wav", ".ogg", ".mp3", ".gif"] : extensions);
        return file is null ? null : File.ReadAllBytes(file);
    }

    /// <summary>Registers an object template built on first load.</summary>
    public void RegisterTemplate(string path, Func<GameObject> build) => _templateFactories[path] = build;

    /// <summary>The object template at a path (kept inactive, outside every scene's drawing), or null.</summary>
    public GameObject? LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var t) && !t.IsDestroyed) return t;
        if (!_templateFactories.TryGetValue(path, out var build)) return null;
        var holder = TemplateHolder();
        var go = build();
        go.Transform.SetParent(holder.Transform, false);
        return _templates[path] = go;
    }

    private GameObject? _holder;

    private GameObject TemplateHolder()
    {
        if (_holder is { IsDestroyed: false }) return _holder;
        _holder = new GameObject("[templates]", null, active: false);
        SceneEntity.DontDestroyOnLoad(_holder);
        return _holder;
    }
}

/// <summary>Static access to the current engine's resource store, for game code.</summary>
public static class Resources
{
    public static Sprite? LoadSprite(string path) => Engine.Current.Resources.LoadSprite(path);
    public static GameObject? LoadTemplate(string path) => Engine.Current.Resources.LoadTemplate(path);
    public static void Unload(string path) => Engine.Current.Resources.Unload(path);
    public static string? LoadText(string path) => Engine.Current.Resources.LoadText(path);
    public static FontAsset? LoadFont(string path) => Engine.Current.Resources.LoadFont(path);
    public static string? LoadContent(string name) => Engine.Current.Resources.LoadContent(name);
}
