/*
 * Shows the promoted game's name and opens its store page, taking both from the remote config
 * store and not from the authored data list.
 */
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;

namespace DailyDoodle.Shell;

/// <summary>The promoted game's name and its store link.</summary>
public sealed class OurGamesVideoClip : Behaviour
{
#pragma warning disable CS0169, CS0414 // the clip's player and data are authored with the panel; only the name is read
    [SerializeField] private Behaviour? _videoPlayer;
    [SerializeField] private List<OurGameVideoDataSet> _ourGameDatas = new();
    [SerializeField] private RawImage? _rawImageForVideo;
    [SerializeField] private Text? _appName;
    [SerializeField] private int index;
#pragma warning restore CS0169, CS0414

    internal void Setup(Text appName, RawImage? view)
    {
        _appName = appName;
        _rawImageForVideo = view;
    }

    protected override void Awake()
    {
        // The name is copied once, so a later change of the config value does not reach the label.
        if (_appName is not null && RemoteConfigDataStore.Instance is { } store) _appName.Value = store.OurNewAppName.Value;
    }

    /// <summary>Bound to the panel's button: opens the promoted game's store page.</summary>
    public void OpenURL()
    {
        // The link is read at each tap, so it follows the config; a missing store or an empty link
        // makes the tap do nothing.
        var url = RemoteConfigDataStore.Instance?.OurNewAppStoreURL.Value;
        if (!string.IsNullOrEmpty(url)) GameServices.UrlOpener.Open(url);
    }
}
