using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.Shell;

/// <summary>A link: opens its web address in the browser, then tells its subscribers.</summary>
public sealed class UrlLink : Behaviour
{
    [SerializeField] private string _url = "";

    /// <summary>Raised on each tap, with whether the browser reported the page opened.</summary>
    public event Action<bool> OnClickLink = delegate { };

    public string Url { get => _url; internal set => _url = value ?? ""; }

    /// <summary>Bound to the link's tap.</summary>
    public void OnClick()
    {
        bool opened = !string.IsNullOrEmpty(_url) && GameServices.UrlOpener.Open(_url);
        OnClickLink(opened);
    }
}
