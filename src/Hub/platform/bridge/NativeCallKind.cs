/*
 * Tags each step a recording bridge logs with the kind of bridge operation behind it.
 */
namespace Hub.Platform;

public enum NativeCallKind { GetStatic, CurrentActivity, NewObject, GetMethod, Call, Release }
