namespace DailyDoodle.Runtime.UI;

/// <summary>Root of a drawn tree. Canvases are drawn in ascending <see cref="SortOrder"/>, then scene order.</summary>
public sealed class Canvas : Behaviour
{
    public int SortOrder { get; set; }
    /// <summary>Display scale of canvas units; world units are canvas units, so 1.</summary>
    public float ScaleFactor => 1f;

    /// <summary>Makes a root canvas object covering the 1080×1920 reference screen.</summary>
    public static Canvas Create(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.Transform.SizeDelta = Engine.ReferenceSize;
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        go.Layer = Layers.UI;
        return c;
    }
}

/// <summary>Fades a subtree and decides whether it takes pointer input.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Layers by name. 0 is "Default", 5 is "UI"; a game adds its own with <see cref="Define"/>.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    private static readonly Dictionary<string, int> ByName = new()
    {
        ["Default"] = 0, ["TransparentFX"] = 1, ["Ignore Raycast"] = 2, ["Water"] = 4, ["UI"] = 5,
    };

    /// <summary>The layer number of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => ByName.TryGetValue(name, out var n) ? n : -1;

    public static string LayerToName(int layer)
    {
        foreach (var (k, v) in ByName) if (v == layer) return k;
        return "";
    }

    public static void Define(string name, int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        ByName[name] = layer;
    }
}
