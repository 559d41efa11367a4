/*
 * Selects how Image.GetFilledRect trims: Horizontal cuts width, Vertical height, Radial360
 * nothing.
 */
namespace Morrowick.Engine;

public enum FillMethod { Horizontal, Vertical, Radial360 }
