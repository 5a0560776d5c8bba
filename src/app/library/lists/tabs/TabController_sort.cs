namespace Quillnest.LibrarySystem;

/// <summary>A sliding tab bar for a list's sort orders. Its tabs are set by the scene that places it.</summary>
public sealed class TabController_sort : SlidingTabController;
