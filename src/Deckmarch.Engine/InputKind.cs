/*
 * Tags each queued input event, so that PointerInput.Process can choose how to handle it.
 */
namespace Deckmarch.Engine;

internal enum InputKind { Press, Move, Release, Cancel, Key }
