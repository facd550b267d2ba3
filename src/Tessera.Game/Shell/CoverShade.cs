using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>
/// A dim plate over an object that lies above every panel (the banner advert): it darkens as much as the
/// popups' covers darken the screen under them, so an open popup dims the whole picture but itself. The
/// renderer draws it with the dim of the covers it has drawn so far in the frame; the plate's own colour
/// follows the same value from frame to frame, for everything that reads the scene.
/// </summary>
public sealed class CoverShade : Behaviour
{
    public override void Update()
    {
        if (Owner.Image is { } image) image.Color = image.Color with { A = ScreenCover.DimOver(Runtime) };
    }

    public static bool Is(SceneObject o)
    {
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is CoverShade) return true;
        return false;
    }
}
