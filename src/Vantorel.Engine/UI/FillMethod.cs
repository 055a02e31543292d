/*
 * Picks the edge along which FrameSignature measures a fill; None ignores FillAmount.
 */
namespace Vantorel.Engine;

public enum FillMethod { None, Radial360, Horizontal, Vertical }
