/*
 * Null is zero, so an unset enGameMode field reads as Null.
 */
namespace Game;

public enum enGameMode { Null = 0, Tutorial = 1, Normal = 2 }
