using System.Diagnostics;
using Slingjet.Engine;
using Slingjet.Game;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Slingjet.Desktop.Window;

/// <summary>
/// What the window itself says over the game, apart from the game's own interface: the recording mark (with the
/// time since F5), a short notice (a replay saved, or why it was not), and the line of a replay being watched.
/// Each text is made when it changes, not every frame.
/// </summary>
public sealed class HostOverlay
{
    private const double NoticeSeconds = 4.0;
    // Screen pixels of the margin and of the dark band behind each line, at scale 1.
    private const int Margin = 8;
    private const int Padding = 3;
    // The level's pause button holds the top-right corner (interface pixels from the edge, same scale as this
    // overlay's); the recording mark keeps to its left so neither hides the other.
    private const int PauseButtonReach = PauseMenuTemplate.ButtonInset + PauseMenuTemplate.ButtonSize;

    private static readonly XnaColor Band = new(0f, 0f, 0f, 0.6f);
    private static readonly XnaColor RecordRed = new(0.95f, 0.2f, 0.2f, 1f);
    public static readonly XnaColor NoticeColor = new(1f, 1f, 1f, 1f);
    public static readonly XnaColor ProblemColor = new(1f, 0.45f, 0.35f, 1f);

    private readonly TextLayout recordLayout = new(), noticeLayout = new(), statusLayout = new();
    private long recordingSince = -1;
    private long recordingShownSecond = -1;
    private string recordingText = "";
    private string? notice;
    private XnaColor noticeColor;
    private long noticeUntil;

    /// <summary>The line of a replay being watched (speed, frame, keys), or null.</summary>
    public string? Status { get; set; }

    public bool Recording => recordingSince >= 0;

    public void StartRecording(long now)
    {
        recordingSince = now;
        recordingShownSecond = -1;
    }

    public void StopRecording() => recordingSince = -1;

    /// <summary>Shows a notice for a few seconds (a newer one replaces it).</summary>
    public void Notice(string text, XnaColor color, long now)
    {
        notice = text;
        noticeColor = color;
        noticeUntil = now + (long)(NoticeSeconds * Stopwatch.Frequency);
    }

    /// <summary>The notice on screen now, or null (for tests and the log).</summary>
    public string? NoticeAt(long now) => notice != null && now < noticeUntil ? notice : null;

    /// <summary>"● REC 1:05": the mark while recording, its time made once a second.</summary>
    public string RecordingText(long now)
    {
        long second = (now - recordingSince) / Stopwatch.Frequency;
        if (second != recordingShownSecond)
        {
            recordingShownSecond = second;
            recordingText = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"REC {second / 60}:{second % 60:00}  (F5 saves)");
        }
        return recordingText;
    }

    /// <summary>Records the overlay's lines into the screen's batch (begun for the screen size).</summary>
    public void Draw(TriangleBatch batch, PixelFont font, TexturePatch white, int width, int height, long now)
    {
        int scale = Scale(height);
        int margin = Margin * scale;
        int wrapWidth = WrapWidth(width, scale);
        if (Recording)
            Line(batch, font, white, recordLayout, RecordingText(now), RecordingRight(width, scale), margin, height, scale, XnaColor.White, fromRight: true, mark: true, wrapWidth);
        int bottom = height - margin;
        if (Status != null)
            bottom -= Line(batch, font, white, statusLayout, Status, margin, -bottom, height, scale, XnaColor.White, fromRight: false, mark: false, wrapWidth) + Padding * scale;
        if (notice != null && now < noticeUntil)
            Line(batch, font, white, noticeLayout, notice, margin, -bottom, height, scale, noticeColor, fromRight: false, mark: false, wrapWidth);
    }

    /// <summary>
    /// The recording mark's band in window pixels from the top-left (left, top, right, bottom), as
    /// <see cref="Draw"/> places it.
    /// </summary>
    public (int Left, int Top, int Right, int Bottom) RecordingBand(PixelFont font, int width, int height, long now)
    {
        int scale = Scale(height);
        var (left, top, w, h) = BandRect(font, recordLayout, RecordingText(now), RecordingRight(width, scale), Margin * scale, scale, fromRight: true, mark: true, WrapWidth(width, scale));
        return (left, top, left + w, top + h);
    }

    // The overlay follows the window's size like the game's own interface: 2 from 720 lines up.
    private static int Scale(int height) => Math.Max(1, height / 360);

    private static int WrapWidth(int width, int scale) => Math.Max(1, (width - 2 * Margin * scale) / scale - 2 * Padding);

    private static int RecordingRight(int width, int scale) => width - (PauseButtonReach + Margin) * scale;

    private static (int Left, int Top, int Width, int Height) BandRect(PixelFont font, TextLayout layout, string text, int x, int y,
                                                                 int scale, bool fromRight, bool mark, int wrapWidth)
    {
        var (textWidth, textHeight) = layout.Measure(font, text, wrapWidth);
        int pad = Padding * scale;
        int gap = mark ? font.LineHeight * scale * 2 / 3 + pad : 0;
        int bandWidth = textWidth * scale + gap + 2 * pad, bandHeight = textHeight * scale + 2 * pad;
        return (fromRight ? x - bandWidth : x, y >= 0 ? y : -y - bandHeight, bandWidth, bandHeight);
    }

    /// <summary>
    /// Text on a dark band, wrapped to the window. <paramref name="x"/> is the band's left edge (its right edge
    /// <paramref name="fromRight"/>); <paramref name="y"/> its top, or minus its bottom, in window pixels from the
    /// top-left. Returns the band's height.
    /// </summary>
    private static int Line(TriangleBatch batch, PixelFont font, TexturePatch white, TextLayout layout, string text,
                            int x, int y, int height, int scale, XnaColor color, bool fromRight, bool mark, int wrapWidth)
    {
        var (left, top, bandWidth, bandHeight) = BandRect(font, layout, text, x, y, scale, fromRight, mark, wrapWidth);
        int pad = Padding * scale, h = bandHeight - 2 * pad;
        int markSize = mark ? font.LineHeight * scale * 2 / 3 : 0;
        int gap = mark ? markSize + pad : 0;
        batch.Rect(white.Texture, left, top, left + bandWidth, top + bandHeight, white.U0, white.V0, white.U1, white.V1, Band);
        if (mark)
        {
            float markTop = top + pad + (font.LineHeight * scale - markSize) / 2;
            batch.Rect(white.Texture, left + pad, markTop, left + pad + markSize, markTop + markSize, white.U0, white.V0, white.U1, white.V1, RecordRed);
        }
        // The layout takes a bottom-left rectangle.
        float textTop = height - (top + pad);
        var rect = new RectF(left + pad + gap, textTop - h, left + pad + gap + wrapWidth * scale, textTop);
        layout.Draw(batch, font, text, rect, height, scale, TextAlignment.TopLeft, true, color);
        return bandHeight;
    }
}
