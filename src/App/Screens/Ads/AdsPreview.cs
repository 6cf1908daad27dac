using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;

namespace TwistMatch.App.Screens.Ads;

/// <summary>
/// Opens the consent dialog or an advertisement card at start when <see cref="Variable"/> asks ("consent" or
/// "card"), over whatever screen runs: for looking at them and for scripted screenshots.
/// </summary>
public sealed class AdsPreview : Component
{
    public const string Variable = "TWISTMATCH_ADS_PREVIEW";

    private int frames;
    private string what = "";

    public static void Install(SceneObject host)
    {
        string? what = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(what))
        {
            host.AddComponent<AdsPreview>().what = what.Trim().ToLowerInvariant();
        }
    }

    protected override void Update()
    {
        // A few frames in, once the first screen and the loader have started.
        if (++frames != 3)
        {
            return;
        }
        switch (what)
        {
            case "consent":
                AdLoader.RequestConsentForm();
                break;
            case "card":
                Devices.RewardedAds.LoadRewardedAd("preview", (ad, _) => MainThreadQueue.Post(() => ad?.Show(() => { })));
                break;
            default:
                Log.Warning($"{Variable} is '{what}': expected consent or card.");
                break;
        }
        Enabled = false;
    }
}
