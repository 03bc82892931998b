namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// Where ambient light comes from: sky, equator and ground colours blended by the surface's facing
/// (<see cref="Trilight"/>; <see cref="Skybox"/> is treated the same), or the sky colour alone (<see cref="Flat"/>).
/// </summary>
public enum AmbientMode { Skybox = 0, Trilight = 1, Flat = 3 }
