/*
 * Turns the debug environment variables into timed actions on the running game scene. Attach reads
 * them once and, when a capture folder or an opening list is set, creates one object holding the
 * scene's parts, the pending openings and the capture schedule. From then on Update compares
 * Clock.Time with both: a due opening goes to Open, which works through the scene's parts, and a
 * due capture starts the Shot coroutine.
 */
using System.Collections;
using System.Globalization;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.Scenes;

/// <summary>
/// Developer aids for looking at the game, off in normal play:
/// DD_DEBUG_SHOTS=DIR saves the screen every DD_DEBUG_SHOT_EVERY seconds of game time (default 5) in a window;
/// DD_DEBUG_OPEN=panel@seconds,... opens a screen at a game time (list, settings, promo, room, collection,
/// skin, rating, quit, offline), or switches fullscreen as F11 does (fullscreen).
/// </summary>
internal sealed class DebugHooks : Behaviour
{
    private const string SHOTS_VAR = "DD_DEBUG_SHOTS";
    private const string EVERY_VAR = "DD_DEBUG_SHOT_EVERY";
    private const string OPEN_VAR = "DD_DEBUG_OPEN";

    private GameSceneParts? _parts;
    private readonly List<(float At, string Panel)> _opens = new();
    private string? _shotDir;
    private float _every = 5;
    private float _nextShot;
    private int _shotCount;

    public static void Attach(GameSceneParts parts)
    {
        var shots = Environment.GetEnvironmentVariable(SHOTS_VAR);
        var open = Environment.GetEnvironmentVariable(OPEN_VAR);
        if (string.IsNullOrEmpty(shots) && string.IsNullOrEmpty(open)) return;
        var hooks = new GameObject(nameof(DebugHooks)).AddComponent<DebugHooks>();
        hooks._parts = parts;
        hooks._shotDir = string.IsNullOrEmpty(shots) ? null : shots;
        // A missing, unreadable, zero or negative interval leaves the default of 5 seconds.
        if (float.TryParse(Environment.GetEnvironmentVariable(EVERY_VAR), NumberStyles.Float, CultureInfo.InvariantCulture, out var every) && every > 0)
            hooks._every = every;
        hooks._nextShot = Clock.Time + hooks._every;
        foreach (var item in (open ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var bits = item.Split('@');
            if (bits.Length == 2 && float.TryParse(bits[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var at))
                hooks._opens.Add((at, bits[0]));
        }
    }

    protected override void Update()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited. Of several entries
        // due in the same frame, the one listed last therefore opens first.
        for (int i = _opens.Count - 1; i >= 0; i--)
        {
            if (Clock.Time < _opens[i].At) continue;
            Open(_opens[i].Panel);
            _opens.RemoveAt(i);
        }
        if (_shotDir is not null && Clock.Time >= _nextShot)
        {
            // Steps from the planned time, not the current one, so late frames add no drift:
            // attached at 2 with an interval of 5, captures are due at 7, 12, 17. After a long
            // stall, one overdue capture starts per frame until the plan catches up.
            _nextShot += _every;
            StartCoroutine(Shot());
        }
    }

    private IEnumerator Shot()
    {
        // Waiting for the end of the frame lets the capture hold a fully drawn picture.
        yield return WaitForEndOfFrame.Instance;
        using var screen = Engine.Current.Host.ReadScreen();
        if (screen is null || _shotDir is null) yield break;
        Directory.CreateDirectory(_shotDir);
        // The counter rises only after a successful read, so a failed one leaves no gap in the
        // numbers. The first capture at 7.2 seconds is named shot-001-t7.png.
        var file = Path.Combine(_shotDir, string.Create(CultureInfo.InvariantCulture, $"shot-{++_shotCount:D3}-t{Clock.Time:F0}.png"));
        screen.SavePng(file);
    }

    private void Open(string panel)
    {
        if (_parts is not { } p) return;
        switch (panel)
        {
            case "list": p.StageListButton.Press(); break;
            case "settings": p.Settings.OpenButton?.Press(); break;
            case "promo": p.CrossPromotion.OpenButton?.Press(); break;
            case "room": p.Room.OpenButton.Press(); break;
            case "collection": p.CollectionButton.Button.Press(); break;
            case "skin":
                // Falls back to the selected skin when there is no next one, so the panel has a
                // picture to show.
                var shown = p.Skins.NextSkin ?? p.Skins.SelectedSkin;
                p.SkinGetPanel.SetSkinImage(shown.GiftPageSprite);
                p.SkinGetPanel.SetInk(shown.Ink);
                p.SkinGetPanel.GameObject.SetActive(true);
                break;
            case "rating": _ = GameServices.Review.CreateReviewManager().LaunchReviewFlowAsync(new ReviewInfo()); break;
            case "quit": p.Quit.Open(); break;
            case "fullscreen": Display.RequestFullscreenToggle(); break;
            case "offline":
                // as it looks without a connection, whatever this machine has
                p.Offline.Checker.Enabled = false;
                p.Offline.Warning.SetActive(true);
                break;
            default: Log.Warning($"{OPEN_VAR}: no screen called '{panel}'."); break;
        }
    }
}
