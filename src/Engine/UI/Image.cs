/*
 * Draws a sprite or plain colour in the rectangle it is given, in steps that each work on the
 * result of the one before. Draw first shrinks the rectangle to the sprite's aspect, then crops it
 * for a linear fill or records the pie share, and last converts it to render space. The fill is
 * therefore a share of the fitted picture, not of the whole element.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A sprite stretched over its rectangle (a plain colour without a sprite). With a fill method, only
/// <see cref="FillAmount"/> of it shows: horizontally, vertically or as a radial pie.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0: from left/bottom; 1: from right/top. For radial fills, the start angle in degrees (0 = up).</summary>
    public float FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    private float _fillAmount = 1f;

    internal override void Draw(UiDrawContext context, Rect rect, Color tint)
    {
        var color = Color * tint;
        // A fill of 0 hides the image only when a fill method is set; with None the amount is
        // ignored.
        if (color.A <= 0f || (FillMethod != FillMethod.None && _fillAmount <= 0f))
        {
            return;
        }

        var sprite = Sprite;
        var source = sprite?.Rect ?? default;
        // The height checks keep both divisions below from dividing by zero.
        if (sprite is not null && PreserveAspect && source.Height > 0 && rect.Height > 0)
        {
            var aspect = source.Width / source.Height;
            // A 200 x 100 sprite (aspect 2) in a 300 x 100 rectangle has ratio 3, so it is drawn
            // 200 wide and moved right by 50.
            if (rect.Width / rect.Height > aspect)
            {
                var w = rect.Height * aspect;
                rect = new Rect(rect.X + ((rect.Width - w) / 2f), rect.Y, w, rect.Height);
            }
            else
            {
                var h = rect.Width / aspect;
                rect = new Rect(rect.X, rect.Y + ((rect.Height - h) / 2f), rect.Width, h);
            }
        }

        var radial = 1f;
        switch (FillMethod)
        {
            case FillMethod.Horizontal when _fillAmount < 1f:
                {
                    var w = rect.Width * _fillAmount;
                    // The source shrinks by the same share as the rectangle, so the picture is
                    // cropped rather than squeezed.
                    var sw = source.Width * _fillAmount;
                    if (FillOrigin >= 0.5f)
                    {
                        rect = new Rect(rect.XMax - w, rect.Y, w, rect.Height);
                        source = new Rect(source.XMax - sw, source.Y, sw, source.Height);
                    }
                    else
                    {
                        rect = rect with { Width = w };
                        source = source with { Width = sw };
                    }

                    break;
                }

            case FillMethod.Vertical when _fillAmount < 1f:
                {
                    var h = rect.Height * _fillAmount;
                    var sh = source.Height * _fillAmount;
                    if (FillOrigin >= 0.5f)
                    {
                        rect = new Rect(rect.X, rect.YMax - h, rect.Width, h);
                        source = source with { Height = sh };
                    }
                    else
                    {
                        rect = rect with { Height = h };
                        // Source rectangles count y downwards while UI rectangles count it
                        // upwards, so the bottom part of the picture starts at YMax - sh.
                        source = new Rect(source.X, source.YMax - sh, source.Width, sh);
                    }

                    break;
                }

            case FillMethod.Radial360:
                radial = _fillAmount;
                break;
        }

        var r = context.ToRender(rect);
        var rotation = -Transform.Rotation;
        // Horizontal and vertical fills can still take this shortcut, because they have already
        // shrunk the rectangle; a partial pie or a rotation cannot.
        if (sprite is null && radial >= 1f && rotation == 0f)
        {
            context.Renderer.DrawRectangle(r, color);
            return;
        }

        // Centre and size come from the cropped rectangle, so a partly filled image is positioned
        // by its visible part.
        var center = r.Center;
        context.Renderer.DrawSprite(new SpriteDraw(
            sprite?.Texture, source, center, r.Size, r.Size / 2f, rotation, color,
            RadialFill: radial, RadialStart: FillMethod == FillMethod.Radial360 ? FillOrigin : 0f, RadialClockwise: FillClockwise));
    }
}
