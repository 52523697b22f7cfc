using System.Diagnostics.CodeAnalysis;

// Wire records keep the server's lower-case field names beside the upper-case members that
// read them (id and ID, name and Name), so case-only differences are intended here.
[assembly: SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case",
    Scope = "namespaceanddescendants", Target = "~N:Model")]
