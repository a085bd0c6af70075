// The packaging tool runs on Linux (dpkg-deb, the Unix modes of the programs it packs), and so do its tests.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
