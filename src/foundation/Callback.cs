/// <summary>A listener of the named event bus.</summary>
public delegate void Callback(object[] args);
