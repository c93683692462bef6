/*
 * Tells which shape a draw item carries; a freshly appended, zeroed item is a Quad.
 */
namespace Orvalen.Engine;

public enum DrawItemKind { Quad, Mesh, Text }
