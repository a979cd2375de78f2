/*
 * Builds the canvas that covers the screen during scene changes. The black image and the spinner
 * both start invisible, and the DarthFader component on the root receives the spinner object as
 * its loading indicator. The spinner's frames come from the interface sheet, and the canvas is
 * still built when they cannot be read.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Dialog;
using Slingjet.Game.Flow;
using Slingjet.Game.Menus;
using Slingjet.Game.Player;
using Slingjet.Game.Progression;
using Slingjet.Game.UI;

using static Slingjet.Game.TemplateKit;

namespace Slingjet.Game;

/// <summary>The persistent fader: the full-screen black image and the loading spinner.</summary>
public static class DarthFaderTemplate
{
    /// <summary>Canvas order: above everything, the pause menu included.</summary>
    private const int FaderSortOrder = 100;

    /// <summary>The full-screen black image (clear at start, since the first scene gets no fade-in) and the loading spinner.</summary>
    public static readonly ObjectTemplate Template = new("DarthFader", static runtime =>
    {
        var root = CanvasRoot(runtime, "DarthFader", FaderSortOrder);

        var screen = TemplateKit.Stretched(runtime, "Fader Image", root.Transform);
        TemplateKit.Picture(screen, null, new Color(0f, 0f, 0f, 0f));

        var indicator = TemplateKit.Element(runtime, "Loading Indicator", root.Transform, BottomRight, new Vector2(-12, 12), new Vector2(32, 32));
        var frames = LoadingFrames(runtime);
        // With no frames the picture gets a null sprite, since frames[0] would throw on an empty
        // array.
        TemplateKit.Picture(indicator, frames.Length > 0 ? frames[0] : null, new Color(1f, 1f, 1f, 0f));
        indicator.AddComponent<LoadingSpinner>(s => s.frames = frames);
        // Hidden twice over: the object is inactive and its picture has alpha 0, so showing it
        // takes both.
        indicator.SetActive(false);

        root.AddComponent<DarthFader>(f => f.loadingIndicator = indicator);
        return root;
    });

    private static Sprite[] LoadingFrames(GameRuntime runtime)
    {
        // Only content and file errors are tolerated: they log a warning and give an empty array,
        // never null. Other exceptions pass through and stop the build.
        try
        {
            var clip = runtime.Assets.Clip(TemplateKit.Sheet, "loading");
            var frames = new Sprite[clip.FrameCount];
            for (int i = 0; i < frames.Length; i++) frames[i] = clip.Frames[i];
            return frames;
        }
        catch (Exception ex) when (ex is ContentException or IOException)
        {
            runtime.Log.Warning($"Interface art missing: {ex.Message}");
            return Array.Empty<Sprite>();
        }
    }
}
