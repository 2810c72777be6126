using System.Numerics;
using PassBreaker.Engine;

/// <summary>
/// Shares a picture of part of the screen: shows an optional overlay that belongs on the picture,
/// captures the rectangle between two corner markers, saves it and shares it with a subject and a message.
/// </summary>
public class ShareScreen : SceneScript
{
    public string screenshotName = "screenshot";

    public string? screenshotSavePath;

    public string shareSubject = "Share Subject";

    public string shareMessage = "Share Message";

    /// <summary>Shown only while the picture is taken; layout, may be absent.</summary>
    public SceneObject? ShareObject;

    /// <summary>Screen pixels, origin at the bottom-left of the screen.</summary>
    public Vector3 bottomLeftConvert;

    public Vector3 topRightConvert;

    public Vector3 difference;

    /// <summary>Corner markers of the captured rectangle; layout.</summary>
    public SceneObject? topRight;

    public SceneObject? bottomLeft;

    /// <summary>Maps the markers' canvas positions to window pixels; layout, the world's own when absent.</summary>
    public DisplaySettings? cameraRef;

    /// <summary>The last picture asked for; done once the frame it was taken in has been drawn.</summary>
    public ScreenshotRequest? lastRequest;

    /// <summary>Called with true just before the picture is drawn and with false once it is taken, whatever became of it.</summary>
    public Action<bool>? veil;

    public void ShareScreenshot() => StartRoutine(CRSaveScreenshot());

    public IEnumerator<Wait> CRSaveScreenshot()
    {
        // the overlay must be drawn once before the picture is taken
        ShareObject?.SetActive(true);
        veil?.Invoke(true);
        try
        {
            yield return Wait.EndOfFrame;

            bottomLeftConvert = ToScreen(bottomLeft);
            topRightConvert = ToScreen(topRight);
            difference = new Vector3(topRightConvert.X - bottomLeftConvert.X, topRightConvert.Y - bottomLeftConvert.Y, 0);
            Log.Info(ShareKit.Pair(bottomLeftConvert.X, bottomLeftConvert.Y));
            Log.Info(ShareKit.Pair(difference.X, difference.Y));
            screenshotSavePath = ShareKit.SaveScreenshot(World, bottomLeftConvert.X, bottomLeftConvert.Y, difference.X, difference.Y, screenshotName, out lastRequest);
            yield return Wait.EndOfFrame;

            if (lastRequest is { IsDone: true, Succeeded: true })
            {
                // the writer takes a free name when the asked one was taken meanwhile
                screenshotSavePath = lastRequest.Path;
            }

            ShareKit.ShareImage(World, lastRequest is { Succeeded: false } ? null : screenshotSavePath, shareMessage, shareSubject);
            yield return Wait.EndOfFrame;
        }
        finally
        {
            veil?.Invoke(false);

            // whatever became of the picture, the overlay must not stay over the screen
            if (ShareObject is { IsAlive: true })
            {
                ShareObject.SetActive(false);
            }

            Log.Info(screenshotName + " screenshot saved");
        }
    }

    /// <summary>A marker's canvas position as screen pixels counted from the bottom-left.</summary>
    private Vector3 ToScreen(SceneObject? marker)
    {
        if (marker == null)
        {
            return Vector3.Zero;
        }

        var display = cameraRef ?? World.Display;
        var p = display.CanvasToScreen(marker.WorldPosition);
        return new Vector3(p.X, display.ScreenHeight - p.Y, 0);
    }
}
