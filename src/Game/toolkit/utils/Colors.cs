/*
 * Gives the rest of the code fixed colours and style names to refer to, with no logic beyond
 * building each colour from its red, green and blue bytes. The colours are static readonly fields,
 * built once at run time and then shared, so they can't serve where C# asks for a constant, such
 * as an attribute argument or a default parameter value. The style names are const strings and
 * can.
 */
using PassBreaker.Engine;

namespace Kestrine.ExtSettings.Colors
{
    public static class Colors
    {
        /// <summary>
        /// Observer.cs holds its own copies of blue, green, purple, rose_dark, red, yellow and
        /// orange, so a change to one of these doesn't reach the colours there.
        /// </summary>
        public static readonly Rgba blue = Rgba.FromBytes(66, 110, 220);
        public static readonly Rgba green = Rgba.FromBytes(70, 255, 80);
        public static readonly Rgba green_dark = Rgba.FromBytes(0, 150, 90);
        public static readonly Rgba purple = Rgba.FromBytes(159, 134, 246);
        public static readonly Rgba rose_light = Rgba.FromBytes(255, 76, 128);
        public static readonly Rgba rose = Rgba.FromBytes(255, 68, 112);
        public static readonly Rgba rose_dark = Rgba.FromBytes(160, 50, 80);
        public static readonly Rgba pink = Rgba.FromBytes(200, 100, 183);
        public static readonly Rgba red = Rgba.FromBytes(250, 50, 60);
        public static readonly Rgba yellow = Rgba.FromBytes(255, 243, 40);
        public static readonly Rgba orange = Rgba.FromBytes(242, 200, 50);
        public static readonly Rgba gray_mid = Rgba.FromBytes(51, 51, 51);
        public static readonly Rgba gray_light = Rgba.FromBytes(140, 140, 140);
        /// <summary>
        /// Sits between gray_mid (51) and gray_light (140), despite its name's likeness to the
        /// latter.
        /// </summary>
        public static readonly Rgba gray_light_d = Rgba.FromBytes(100, 100, 100);
        public static readonly Rgba gray_dark = Rgba.FromBytes(41, 41, 41);
        public static readonly Rgba white_dark = Rgba.FromBytes(200, 200, 200);
    }
}

namespace Kestrine.Ext.ColorsAdvanced
{
    public static class ColorsAdv
    {
        /// <summary>
        /// Runs from dark to light in uneven steps: c4 to c5 jumps by 57, the others by 18 to 26.
        /// </summary>
        public static class Gray
        {
            public static readonly Rgba c1 = Rgba.FromBytes(43, 43, 43);
            public static readonly Rgba c2 = Rgba.FromBytes(61, 61, 61);
            public static readonly Rgba c3 = Rgba.FromBytes(83, 83, 83);
            public static readonly Rgba c4 = Rgba.FromBytes(107, 107, 107);
            public static readonly Rgba c5 = Rgba.FromBytes(164, 164, 164);
            public static readonly Rgba c6 = Rgba.FromBytes(190, 190, 190);
        }

        public static class Rose
        {
            public static readonly Rgba c1 = Rgba.FromBytes(71, 27, 42);
            public static readonly Rgba c2 = Rgba.FromBytes(93, 31, 51);
            public static readonly Rgba c3 = Rgba.FromBytes(145, 41, 70);
            public static readonly Rgba c4 = Rgba.FromBytes(173, 56, 88);
            public static readonly Rgba c5 = Rgba.FromBytes(205, 65, 104);
        }

        /// <summary>
        /// Only c1, c2, c3 and c5 form a rising blue scale; c4 equals Rose.c4.
        /// </summary>
        public static class Blue
        {
            public static readonly Rgba c1 = Rgba.FromBytes(38, 59, 125);
            public static readonly Rgba c2 = Rgba.FromBytes(49, 74, 155);
            public static readonly Rgba c3 = Rgba.FromBytes(59, 88, 181);

            // the palette has always carried the rose tone here
            public static readonly Rgba c4 = Rgba.FromBytes(173, 56, 88);
            public static readonly Rgba c5 = Rgba.FromBytes(72, 105, 215);
        }
    }
}

namespace Kestrine.ExtSettings.Styles
{
    /// <summary>Style names of the editor's GUI skin; each holds its own name.</summary>
    public static class CustomStyles
    {
        /// <summary>
        /// Being const, each value is copied into the assemblies that use it, so those must be
        /// rebuilt after a change.
        /// </summary>
        public const string progressBar = "progressBar";
        public const string button_styled_on = "button_styled_on";
        public const string button_styled_off = "button_styled_off";
        public const string label_white = "label_white";
        public const string text_only = "text_only";
        public const string drag_n_drop = "drag_n_drop";
        public const string button_color = "button_color";
        public const string button_toggle = "button_toggle";
    }
}
