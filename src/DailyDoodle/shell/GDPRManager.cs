/*
 * Start chooses between two states from Consent.IsGiven: hold the listed objects and components
 * and stay visible, or release them and deactivate this object. OKOnClick records the acceptance
 * and then takes the same release path.
 */
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.State;

namespace DailyDoodle.Shell;

/// <summary>The consent screen (this component's own object): holds the listed objects and components back
/// until the player has accepted the terms once.</summary>
public sealed class GDPRManager : Behaviour
{
    public string TermsOfUseURL = "";
    public string PrivacyPolicyURL = "";
    public bool debug;
    public List<GameObject> StopObjects = new();
    public List<Behaviour> StopComponent = new();

    protected override void Start()
    {
        // With debug set, the screen holds everything even when consent was given before.
        if (!Consent.IsGiven || debug) Hold(true);
        else
        {
            // Releasing here also turns on entries that were inactive or disabled beforehand.
            Hold(false);
            GameObject.SetActive(false);
        }
    }

    public void OKOnClick()
    {
        Consent.Record();
        Hold(false);
        GameObject.SetActive(false);
    }

    public void TermsOfUseOnClick() => GameServices.UrlOpener.Open(TermsOfUseURL);

    public void PrivacyPolicyOnClick() => GameServices.UrlOpener.Open(PrivacyPolicyURL);

    private void Hold(bool held)
    {
        // Null entries in either list are skipped.
        foreach (var go in StopObjects) go?.SetActive(!held);
        foreach (var c in StopComponent)
            if (c is not null) c.Enabled = !held;
    }
}
