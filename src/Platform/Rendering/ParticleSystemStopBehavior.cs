/*
 * Says whether stopping also clears live particles; the zero value clears.
 */
namespace Platform;

public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }
