
/*
 * Selects which geometry ColliderShape sizes and computes support points for.
 */
namespace Snowyard.Engine;

internal enum ShapeKind { Box, Sphere, Capsule, Hull }
