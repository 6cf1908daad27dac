using System.Numerics;
using TwistMatch.App.Screens.Hud;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Widgets;

namespace TwistMatch.App.Screens.Ads;

/// <summary>
/// The consent dialog as scene data: the game's yes/no window with the consent question, its text, "Agree" and
/// "Decline", and a link to the privacy policy under the text; placed on a wide anchor in landscape and a tall
/// one in portrait.
/// </summary>
public static class ConsentDialogBuilder
{
    public static ConsentDialog Build(RectTransform parent)
    {
        ConsentDialog? result = null;
        new ObjectTemplate("Consent dialog", _ =>
        {
            RectTransform host = RectTransform.Create("Consent dialog", parent);
            host.Stretch();
            RectTransform portrait = RectTransform.Create("Consent anchor portrait", host);
            portrait.Layout = RectLayout.Span(new Vector2(0.04f, 0.27f), new Vector2(0.96f, 0.73f));
            RectTransform landscape = RectTransform.Create("Consent anchor landscape", host);
            landscape.Layout = RectLayout.Span(new Vector2(0.24f, 0.14f), new Vector2(0.76f, 0.86f));

            HudParts.DialogWindowParts parts = HudParts.DialogWindow(host, ConsentDialog.Question);
            parts.Content.anchorPortrait = portrait;
            parts.Content.anchorLandscape = landscape;
            Relabel(parts.Yes, "AGREE");
            Relabel(parts.No, "DECLINE");

            // The text gives up its lowest band to the privacy link.
            RectTransform box = parts.Dialog.textSummary!.GetComponent<RectTransform>()!.Parent!;
            RectTransform textRect = parts.Dialog.textSummary.GetComponent<RectTransform>()!;
            textRect.Layout = RectLayout.Span(new Vector2(0f, 0.24f), Vector2.One);
            parts.Dialog.textSummary.FontSize = 30f;
            parts.Dialog.textSummary.MaxSize = 30f;
            RectTransform linkRect = RectTransform.Create("Privacy policy", box);
            linkRect.Layout = RectLayout.At(new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(300f, 48f));
            linkRect.Pivot = new Vector2(0.5f, 0f);
            CustomUIButton link = AdsOverlay.Button(linkRect, "Privacy policy", HudColors.QuietEdge, HudColors.Slot, 22f);

            ConsentDialog dialog = host.SceneObject.AddComponent<ConsentDialog>();
            dialog.window = parts.Window;
            dialog.dialog = parts.Dialog;
            dialog.privacyButton = link;
            result = dialog;
            return host.SceneObject;
        }).Instantiate();
        return result!;
    }

    private static void Relabel(CustomUIButton button, string caption)
    {
        if (button.GetComponentInChildren<Text>(includeInactive: true) is Text text)
        {
            text.Content = caption;
        }
    }
}
