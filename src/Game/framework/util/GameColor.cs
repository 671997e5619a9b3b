#nullable enable

namespace Game.Framework.Utils;

// A colour with red, green, blue and alpha from 0 to 1, as read from a hexadecimal text.
public readonly record struct GameColor(float R, float G, float B, float A);
