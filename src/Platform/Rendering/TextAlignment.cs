/*
 * Lists the values for a TextMesh's alignment; Left is zero, hence the default.
 */
namespace Platform;

public enum TextAlignment { Left, Center, Right }
