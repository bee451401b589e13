/*
 * Pairs a frame's milliseconds with its bytes, compared by value.
 */
namespace Tovu.Bench.Battle;

public readonly record struct Measurement(double MsPerFrame, double BytesPerFrame);
