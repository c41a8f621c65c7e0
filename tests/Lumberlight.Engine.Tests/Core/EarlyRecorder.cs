/*
 * Journals like Recorder, but its -100 execution order puts its callbacks ahead of plain
 * Recorders'.
 */
namespace Lumberlight.Engine.Tests.Core;

[ExecutionOrder(-100)]
public sealed class EarlyRecorder : Recorder;
