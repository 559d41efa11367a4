/*
 * Chooses which anchor axis Slider moves; RightToLeft and TopToBottom mirror 0.3 to 0.7.
 */
namespace Morrowick.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
