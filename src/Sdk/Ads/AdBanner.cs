/*
 * Builds the banner from code as a canvas object that survives scene loads, holding a strip with a
 * centred text label. The component has no per-frame logic: it is the handle by which
 * OverlayAdPresenter checks that the banner still exists and switches its object on or off.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;

namespace Quarry.Sdk.Ads;

/// <summary>The banner placement: a 320 × 50 strip at the bottom centre of the screen, on its own canvas.</summary>
public sealed class AdBanner : Behaviour
{
    public static AdBanner Create(string networkName)
    {
        var root = new GameObject("AdBanner");
        DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        // One below the full-screen ad's order (31999 against 32000), so an open ad covers the
        // banner.
        canvas.sortingOrder = AdOverlay.SortingOrder - 1;
        root.AddComponent<CanvasScaler>();

        var strip = new GameObject("Strip");
        strip.transform.SetParent(root.transform, false);
        var rt = strip.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0.5f, 0f);
        rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(320f, 50f);
        var image = strip.AddComponent<Image>();
        image.color = new Color(0.92f, 0.92f, 0.88f);
        image.raycastTarget = false;

        var labelGo = new GameObject("Label");
        labelGo.transform.SetParent(strip.transform, false);
        var lrt = labelGo.AddComponent<RectTransform>();
        // Anchors at both corners with a zero size delta stretch the label over the whole strip.
        lrt.anchorMin = Vector2.Zero;
        lrt.anchorMax = Vector2.One;
        lrt.sizeDelta = Vector2.Zero;
        var label = labelGo.AddComponent<Text>();
        label.text = "Ad · " + networkName;
        label.fontSize = 24f;
        label.color = new Color(0.2f, 0.2f, 0.2f);
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return root.AddComponent<AdBanner>();
    }
}
