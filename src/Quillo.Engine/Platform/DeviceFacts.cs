namespace Quillo.Engine.Platform;

/// <summary>Facts about the device the game runs on.</summary>
public sealed record DeviceFacts(int SystemMemoryMb, string Model, string Language, string Region, int ScreenWidth, int ScreenHeight);
