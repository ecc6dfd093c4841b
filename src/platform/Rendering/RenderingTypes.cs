namespace TarvelHero.Platform;

/// <summary>What a camera does with its target before drawing.</summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

public enum LightType { Spot = 0, Directional = 1, Point = 2 }

public enum LightShadows { None = 0, Hard = 1, Soft = 2 }

public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }

public enum TextureWrapMode { Repeat = 0, Clamp = 1 }

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>Flat: one ambient colour; Trilight: sky, equator and ground colours blended by the surface normal.</summary>
public enum AmbientMode { Trilight = 1, Flat = 3 }

public enum PrimitiveType { Sphere = 0, Capsule = 1, Cylinder = 2, Cube = 3, Plane = 4, Quad = 5, Torus = 6 }

public enum ScaleMode { StretchToFill = 0, ScaleAndCrop = 1, ScaleToFit = 2 }
