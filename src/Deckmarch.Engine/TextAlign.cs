/*
 * Horizontal placements for a TextLabel, which starts at Center although the enum's zero value is
 * Left.
 */
namespace Deckmarch.Engine;

public enum TextAlign { Left, Center, Right }
