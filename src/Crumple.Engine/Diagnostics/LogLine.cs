namespace Crumple.Engine.Diagnostics;

/// <summary>One line kept by a <see cref="MemoryLogSink"/>: its level and the message exactly as logged.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => $"{Log.Prefix(Level)} {Text}";
}
