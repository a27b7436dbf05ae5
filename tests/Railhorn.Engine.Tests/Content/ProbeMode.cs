/*
 * Gives Probe.mode two names to parse; case matters, so "fast" is rejected.
 */
namespace Railhorn.Engine.Tests.Content;

public enum ProbeMode { Slow, Fast }
