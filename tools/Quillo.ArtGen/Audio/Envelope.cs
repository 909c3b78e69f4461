namespace Quillo.ArtGen.Audio;

/// <summary>Gain over a sound's own time t (seconds since it started) and its length.</summary>
public delegate float Envelope(float t, float length);
