/*
 * Runs from least to most severe, as Log.Write compares levels by order.
 */
namespace Deckmarch.Engine;

public enum LogLevel { Debug, Info, Warning, Error }
