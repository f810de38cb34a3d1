namespace VexaEngine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
