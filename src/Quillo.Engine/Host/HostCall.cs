namespace Quillo.Engine.Host;

/// <summary>One call the game made on the device host: the method name and its arguments in order.</summary>
public sealed record HostCall(string Method, IReadOnlyList<object?> Args)
{
    /// <summary>The argument at <paramref name="index"/> as text; null when absent.</summary>
    public string? Arg(int index) => index < Args.Count ? HostArgs.Text(Args[index]) : null;

    public override string ToString() => Args.Count == 0 ? Method : $"{Method}({string.Join(", ", Args)})";
}
