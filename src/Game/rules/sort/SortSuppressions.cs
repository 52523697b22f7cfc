using System.Diagnostics.CodeAnalysis;

// The sort models keep lower-case fields beside the nested enumerations of the same name
// (order and Order, filter and Filter), as every list screen names them.
[assembly: SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case",
    Scope = "namespaceanddescendants", Target = "~N:Vorel.Sort")]
[assembly: SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case",
    Scope = "type", Target = "~T:CollectionEngine.WeaponSearch")]
[assembly: SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case",
    Scope = "type", Target = "~T:CollectionEngine.JobFilter")]
[assembly: SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case",
    Scope = "type", Target = "~T:WeaponBook.WeaponNarrow")]
