/*
 * Decides how GradientFill.PositionAt turns a point into a gradient position.
 */
namespace Huebook.Platform.Vector;

public enum GradientFillType { Linear, Radial }
