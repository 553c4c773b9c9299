# Where install.sh puts Meridian and where uninstall.sh looks for it; read by both (not run on its own).
if [ -z "${HOME:-}" ] || [[ "$HOME" != /* ]]; then
  echo "Meridian installs under your home folder, but HOME is not set to a full path." >&2
  exit 1
fi
data_home="$HOME/.local/share"
if [[ "${XDG_DATA_HOME:-}" == /* ]]; then
  data_home="$XDG_DATA_HOME"
fi
lib="$HOME/.local/lib/meridian"
manifest="$lib/installed-files.txt"
bin_link="$HOME/.local/bin/meridian"
desktop_file="$data_home/applications/meridian.desktop"
icons="$data_home/icons"
# The player's progress, which neither script touches: the game's own default data folder.
progress="$data_home/meridian"
