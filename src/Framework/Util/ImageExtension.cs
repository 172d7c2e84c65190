/*
 * Sets an image's fill amount and returns the image for chaining.
 */
using Engine.UI;

namespace Framework.Util;

public static class ImageExtension
{
    public static Image FillAmount(this Image image, float value)
    {
        image.FillAmount = value;
        return image;
    }
}
