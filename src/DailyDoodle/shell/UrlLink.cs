using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.Shell;

/// <summary>A link: opens its web address in the browser, then tells its subscribers.</summary>
public sealed class UrlLink : Behaviour
{
    [SerializeField] private string _url = "";

    public event Action OnClickLink = delegate { };

    public string Url { get => _url; internal set => _url = value ?? ""; }

    /// <summary>Bound to the link's tap. A link that cannot be opened still counts as tapped.</summary>
    public void OnClick()
    {
        if (!string.IsNullOrEmpty(_url)) GameServices.UrlOpener.Open(_url);
        OnClickLink();
    }
}
