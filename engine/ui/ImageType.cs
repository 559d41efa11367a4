/*
 * Decides whether Image.GetFilledRect applies FillAmount; Simple returns the full rectangle.
 */
namespace Morrowick.Engine;

public enum ImageType { Simple, Filled }
