namespace Morrowick.Engine;

// Drawing the user interface (for the window backend):
//   var ui = UiSystem.Of(host);                 // null when no canvas was ever enabled
//   var items = ui.BuildDrawList();             // once per frame, after the late update; index with for
//   ui.Canvases                                  // visible canvases, bottom first, with their item ranges
// Items come in draw order (first drawn first; later items lie on top). Each item carries the
// graphic, its screen rectangle in pixels with y UP from the bottom (flip for a y-down renderer),
// the colour with the effective group alpha already multiplied in, and PixelScale (screen pixels
// per reference pixel) to turn reference sizes into pixels. Skip items whose Color.A is 0: they
// are invisible but still take presses (full-screen input catchers).
//   Image:     Rect, Color, TexturePath (tint the texture with Color); when Type is Filled draw
//              GetFilledRect(Rect) for Horizontal/Vertical, or a pie of FillAmount * 360 degrees
//              starting at FillOrigin (Bottom = 6 o'clock, ...), clockwise when FillClockwise.
//   TextLabel: Text at FontSize * PixelScale pixels, Alignment inside Rect, Color; when Outline,
//              draw it first in OutlineColor (alpha multiplied like Color) offset by
//              OutlineWidth * PixelScale in the eight directions.

public enum UiDrawKind { Image, Text }
