/*
 * Names the scene load modes; Single is zero, hence the default value.
 */
namespace Morrowick.Engine;

public enum LoadSceneMode { Single, Additive }
