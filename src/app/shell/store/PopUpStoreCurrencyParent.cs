namespace Quillnest.Shell;

/// <summary>The store's gem counter. It takes no taps.</summary>
public sealed class PopUpStoreCurrencyParent : GemCounter;
