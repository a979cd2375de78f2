using System.Collections;
using Slingjet.Engine;

namespace Slingjet.Game.Flow;

/// <summary>
/// Persistent owner of the full-screen black image and the loading indicator. Fades run from the image's current
/// alpha, so a fade started during another one takes over where it stands.
/// </summary>
public sealed class DarthFader : Component
{
    /// <summary>The fader of a runtime while it lives, or null; a destroyed one counts as absent.</summary>
    public static DarthFader? Instance(GameRuntime runtime) => Core.Singleton.Live<DarthFader>(runtime);

    /// <summary>Shown while a load is under way; inactive otherwise.</summary>
    public GameObject? loadingIndicator;

    public UiImage? loadingIndicatorImage;

    /// <summary>The full-screen image: the first active image on this object or below it.</summary>
    public UiImage? image;

    protected override void OnCreate()
    {
        if (Instance(Runtime) != null)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        Runtime.Services.Set(this);
        GameObject.KeepAcrossLoads();
        image = GetComponentInChildren<UiImage>();
        loadingIndicatorImage = loadingIndicator?.GetComponent<UiImage>();
    }

    protected override void OnDestroy()
    {
        Runtime.Services.Clear(this);
    }

    /// <summary>Clears the screen over <paramref name="time"/> seconds, and takes the loading indicator away if shown.</summary>
    public void FadeGameIn(float time)
    {
        if (loadingIndicator.Exists() && loadingIndicator.ActiveSelf && loadingIndicatorImage != null)
        {
            Runtime.Tweens.Kill(loadingIndicatorImage);
            Runtime.Tweens.FadeColor(loadingIndicatorImage, 0f, time);
            StartRoutine(WaitAndDisable(time));
        }
        if (image == null) return;
        Runtime.Tweens.Kill(image);
        Runtime.Tweens.FadeColor(image, 0f, time);
    }

    /// <summary>Darkens the screen over <paramref name="time"/> seconds, optionally with the loading indicator.</summary>
    public void FadeGameOut(float time, bool addLoadingIndicator)
    {
        if (addLoadingIndicator && loadingIndicator.Exists())
        {
            loadingIndicator!.SetActive(true);
            // A fade-in still hiding the indicator keeps running beside this one; its routine still hides it.
            if (loadingIndicatorImage != null) Runtime.Tweens.FadeColor(loadingIndicatorImage, 1f, time);
        }
        if (image == null) return;
        Runtime.Tweens.Kill(image);
        Runtime.Tweens.FadeColor(image, 1f, time);
    }

    public void FadeGameInInSeconds(float waitTime, float time) => StartRoutine(WaitAndFadeIn(waitTime, time));

    public IEnumerator WaitAndFadeIn(float waitTime, float time)
    {
        yield return new WaitSeconds(waitTime);
        FadeGameIn(time);
    }

    public IEnumerator WaitAndDisable(float time)
    {
        yield return new WaitSeconds(time);
        if (loadingIndicator.Exists()) loadingIndicator.SetActive(false);
    }
}
